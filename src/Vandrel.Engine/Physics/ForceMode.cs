namespace Vandrel.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration, applied over one physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>A momentum change applied at once (mass matters).</summary>
    Impulse,
    /// <summary>A velocity change applied at once (mass ignored).</summary>
    VelocityChange,
}
