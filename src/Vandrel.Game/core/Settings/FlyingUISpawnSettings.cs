using System.Numerics;

namespace Kestrow.Gameplay;

/// <summary>How one spawner of flying icons throws them and what each pays.</summary>
public class FlyingUISpawnSettings
{
    public Vector2 amplitude;
    public Vector3 swift;
    public int moneyAddPerEach = 1;
    public bool needMoneyChange;
    public bool isRainAnimation;
}
