using System.Numerics;
using Vandrel.Engine;

namespace Kestrow.Platform;

/// <summary>One raycast hit: where, the surface normal, how far along the ray, and what was hit.</summary>
public readonly record struct PhysicsHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider);
