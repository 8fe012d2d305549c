/*
 * Sets up a host with one physics system for a test class to inherit, and turns short calls or
 * text descriptions into objects with colliders. xUnit makes a new instance of the test class for
 * each test, so each one starts with its own host and disposes it at the end. Parse handles the
 * text form and passes the numbers on to Circle, Box or Polygon. ContactRecorder is added to an
 * object by a test that wants to see its contact callbacks, and stays silent until its Log is set.
 */
using System.Globalization;
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Physics;

/// <summary>A headless host with a physics system, and helpers that build collider objects.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly GameHost Host;
    protected readonly PhysicsSystem2D System;
    protected readonly List<string> Log = new();

    protected PhysicsFixture()
    {
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        // Tests pick positions and radii to fit this cell size. Another value could leave them
        // passing while no longer covering the one-cell and many-cell cases they are meant for.
        System = Host.AddSystem(new PhysicsSystem2D(cellSize: 2f));
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Runs exactly one physics step (and the rest of a frame).</summary>
    protected void FixedStep() => Host.Step(Time.FixedDeltaTime);

    protected static GameObject Circle(string name, float x, float y, float r, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = r;
        c.IsTrigger = trigger;
        return go;
    }

    protected static GameObject Box(string name, float x, float y, float w, float h, float rotation = 0, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.Rotation = rotation;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return go;
    }

    protected static GameObject Polygon(string name, float x, float y, params Vector2[][] paths)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<PolygonCollider2D>();
        // The position in the argument list becomes the path index, so paths are set in order from
        // 0.
        for (int i = 0; i < paths.Length; i++) c.SetPath(i, paths[i]);
        return go;
    }

    /// <summary>
    /// Builds an object from a short description: "circle x y r", "box x y w h [rotation]",
    /// "poly x y : px,py px,py ... [| px,py ...]" (paths separated by '|'), with an optional "scale s" suffix.
    /// </summary>
    protected static GameObject Parse(string name, string text)
    {
        float scale = 1;
        // The suffix is cut off before anything else is read. Otherwise "box 0 0 2 2 scale 3"
        // would have more than five words, and "scale" would be parsed as the rotation.
        int si = text.IndexOf(" scale ", StringComparison.Ordinal);
        if (si >= 0)
        {
            scale = F(text[(si + 7)..]);
            text = text[..si];
        }
        GameObject go;
        if (text.StartsWith("poly", StringComparison.Ordinal))
        {
            // The head "poly 1 2 " splits into "poly", "1" and "2". Dropping empty entries here
            // and below lets spaces stand freely around ':' and '|'.
            var head = text[..text.IndexOf(':')].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var paths = text[(text.IndexOf(':') + 1)..].Split('|')
                .Select(p => p.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(xy => xy.Split(','))
                    .Select(xy => new Vector2(F(xy[0]), F(xy[1])))
                    .ToArray())
                .ToArray();
            go = Polygon(name, F(head[1]), F(head[2]), paths);
        }
        else
        {
            var t = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // An unknown shape word throws with the offending text, so a mistyped test case fails
            // instead of testing nothing.
            go = t[0] switch
            {
                "circle" => Circle(name, F(t[1]), F(t[2]), F(t[3])),
                "box" => Box(name, F(t[1]), F(t[2]), F(t[3]), F(t[4]), t.Length > 5 ? F(t[5]) : 0),
                _ => throw new ArgumentException(text),
            };
        }
        // Set on the transform after the shape is built, so the sizes in the text are those before
        // scaling.
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        return go;
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines whose decimal sign is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    protected static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>Writes every contact callback it receives to a shared log as "receiver:Callback:other".</summary>
public class ContactRecorder : Component
{
    /// <summary>
    /// While this is null no lines are written, but Collisions still fills.
    /// </summary>
    public List<string>? Log;
    /// <summary>
    /// Holds enter and stay collisions in order of arrival. Exits go only to the log.
    /// </summary>
    public List<Collision2D> Collisions = new();

    private void Write(string what, Collider2D other) => Log?.Add($"{Name}:{what}:{other.Name}");

    protected override void OnTriggerEnter2D(Collider2D other) => Write("TriggerEnter", other);
    protected override void OnTriggerStay2D(Collider2D other) => Write("TriggerStay", other);
    protected override void OnTriggerExit2D(Collider2D other) => Write("TriggerExit", other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions.Add(collision);
        Write("CollisionEnter", collision.Collider);
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        Collisions.Add(collision);
        Write("CollisionStay", collision.Collider);
    }

    protected override void OnCollisionExit2D(Collision2D collision) => Write("CollisionExit", collision.Collider);
}
