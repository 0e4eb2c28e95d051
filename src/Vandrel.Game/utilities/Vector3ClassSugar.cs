/*
 * Lets a caller change one component of a vector property in place, as in t.Position().y = 2. Each
 * extension method passes its target through Require, then captures it in a pair of lambdas that a
 * Vector3Class calls on each access. No vector is stored between accesses, so a wrapper that is
 * kept goes on reading and writing the target's current value.
 */
using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Utilities;

/// <summary>Objects that read and write one vector property of a transform or body, component by component.</summary>
public static class Vector3ClassSugar
{
    /// <summary>One vector property behind a getter and a setter.</summary>
    public sealed class Vector3Class
    {
        public readonly Func<Vector3> getter;
        public readonly Action<Vector3> setter;

        public Vector3Class(Func<Vector3> getter, Action<Vector3> setter)
        {
            this.getter = getter;
            this.setter = setter;
        }

        /// <summary>
        /// Vector3 is a struct, so v is a copy and changes nothing until the setter gets it back.
        /// With (1, 2, 3), x = 5 writes (5, 2, 3): Y and Z are written again with the values just
        /// read.
        /// </summary>
        public float x { get => getter().X; set { var v = getter(); v.X = value; setter(v); } }
        public float y { get => getter().Y; set { var v = getter(); v.Y = value; setter(v); } }
        public float z { get => getter().Z; set { var v = getter(); v.Z = value; setter(v); } }
    }

    public static Vector3Class Position(this Transform? target)
    {
        var t = Require(target);
        return new Vector3Class(() => t.Position, v => t.Position = v);
    }

    public static Vector3Class LocalPosition(this Transform? target)
    {
        var t = Require(target);
        return new Vector3Class(() => t.LocalPosition, v => t.LocalPosition = v);
    }

    public static Vector3Class Euler(this Transform? target)
    {
        var t = Require(target);
        return new Vector3Class(() => t.EulerAngles, v => t.EulerAngles = v);
    }

    public static Vector3Class LocalEuler(this Transform? target)
    {
        var t = Require(target);
        return new Vector3Class(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v);
    }

    public static Vector3Class Velocity(this Rigidbody? target)
    {
        var b = Require(target);
        return new Vector3Class(() => b.Velocity, v => b.Velocity = v);
    }

    /// <summary>
    /// Checks for null when the wrapper is made, so the exception comes from the extension call and
    /// not from a later read or write inside a lambda.
    /// </summary>
    private static T Require<T>(T? target) where T : class => target ?? throw new NullReferenceException("target");
}
