using System.Numerics;

namespace Lanternfall.Engine.Physics;

/// <summary>
/// Queries against the current host's <see cref="PhysicsSystem2D"/> (nothing is found when the host has none) and the
/// process-wide layer collision matrix. Layer masks are bit masks of layer numbers (see Layers.GetMask); queries see
/// colliders where they are at the moment of the call and never allocate.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = PhysicsSystem2D.AllLayers;

    public static void SetLayerCollision(int a, int b, bool collide) => PhysicsSystem2D.SetLayerCollision(a, b, collide);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => PhysicsSystem2D.SetLayerCollision(a, b, !ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => PhysicsSystem2D.GetIgnoreLayerCollision(a, b);

    public static int GetLayerCollisionMask(int layer) => PhysicsSystem2D.GetLayerCollisionMask(layer);

    /// <summary>Every layer collides with every other again.</summary>
    public static void ResetLayerCollisions() => PhysicsSystem2D.ResetLayerCollisions();

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapCircle(center, radius, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> with up to its length of colliders; returns how many were written.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, Collider2D?[] results, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapCircleAll(center, radius, results, layerMask, includeTriggers) ?? 0;

    public static int OverlapCircleAll(Vector2 center, float radius, Span<Collider2D?> results, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapCircleAll(center, radius, results, layerMask, includeTriggers) ?? 0;

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapBox(center, size, angle, layerMask, includeTriggers);

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, Collider2D?[] results, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapBoxAll(center, size, angle, results, layerMask, includeTriggers) ?? 0;

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapPoint(point, layerMask, includeTriggers);

    public static int OverlapPointAll(Vector2 point, Collider2D?[] results, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.OverlapPointAll(point, results, layerMask, includeTriggers) ?? 0;

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => PhysicsSystem2D.Active?.Raycast(origin, direction, distance, layerMask, includeTriggers) ?? default;

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var d = end - start;
        float len = d.Length();
        return len > 0 ? Raycast(start, d, len, layerMask, includeTriggers) : default;
    }

    /// <summary>Brings moved colliders up to date now (queries and steps already do).</summary>
    public static void SyncTransforms() => PhysicsSystem2D.Active?.SyncTransforms();
}
