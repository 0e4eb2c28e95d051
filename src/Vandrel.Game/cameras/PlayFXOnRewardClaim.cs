using Kestrow;
using Kestrow.UI;
using Kestrow.Utilities;
using Vandrel.Engine;

/// <summary>Plays an effect kind over the interface once, when the first of the finish window's claims starts paying.</summary>
public class PlayFXOnRewardClaim : SmartScript
{
    public FXRenderTextureType? _type;
    public ClaimRewardOnClick[] _claims = Array.Empty<ClaimRewardOnClick>();
    private bool _played;

    protected override void OnUpdate()
    {
        if (_played) return;
        for (int i = 0; i < _claims.Length; i++)
        {
            if (!_claims[i].IsAlive() || !_claims[i].IsClaimed) continue;
            _played = true;
            FXPlayback.Play(this, _type);
            return;
        }
    }
}
