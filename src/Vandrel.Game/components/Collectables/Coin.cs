using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>A pickup that adds <see cref="_cost"/> to the player's money and shows its pick effect.</summary>
public class Coin : Collectable
{
    public int _cost = 1;
    public Entity? _pickEffect;

    protected override void OnPick(Entity owner)
    {
        var db = CommonGameplayFacade._db;
        if (db == null) World.Log.Error($"Coin '{Entity.Name}' was picked, but the scene has no GameProgressionDatabase to add its {_cost} money to.");
        else db.Money.Value += _cost;
        _pickEffect.On();
    }
}
