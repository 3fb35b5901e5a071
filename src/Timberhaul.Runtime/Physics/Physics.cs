/*
 * Forwards layer rules and queries to the physics world of the engine that Engine.Require returns.
 * The world is looked up again on each call, and PhysicsWorld.For creates it on first use, so
 * nothing is held here.
 */
using System.Numerics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Physics;

/// <summary>The current engine's physics world, for game code that queries it the usual way.</summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.For(Engine.Require());

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) => World.Raycast(ray, maxDistance, layerMask, out hit);
}
