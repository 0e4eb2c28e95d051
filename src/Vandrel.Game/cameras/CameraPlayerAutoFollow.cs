using Kestrow.Utilities;
using Vandrel.Engine;

namespace Kestrow.Cameras;

/// <summary>Points the virtual camera on its entity at the scene's <see cref="Player"/>: as its follow target, its look-at target, or both.</summary>
public class CameraPlayerAutoFollow : Component
{
    public bool _follow;
    public bool _lookAt;

    protected override void OnStart() => Apply();

    /// <summary>Sets the targets from the authored switches; call again after changing them. Does nothing without a virtual camera or a player.</summary>
    public void Apply()
    {
        var vcam = GetComponent<VirtualCamera>();
        var player = CommonGameplayFacade._player;
        if (vcam == null || player == null) return;
        if (_follow) vcam.Follow = player.Transform;
        if (_lookAt) vcam.LookAt = player.Transform;
    }
}
