/*
 * Sets up the small world that the player tests share and gives them short calls to fill it,
 * advance it and read its events. The constructor starts the host, adds physics and input,
 * registers the game's content and then creates the pooler, movement system, camera and monster
 * pool. A test usually calls CreatePlayer and Spawn, changes Device, and calls Step to let the
 * systems react. Four kinds of notification are collected in Posts from the start, and Count reads
 * them back.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Player;

/// <summary>
/// A battle corner on the headless host: physics, scripted input, a camera, the pooler, the movement system, a
/// monster template and (on demand) the player built by <see cref="PlayerRig"/>. Window 1280×720.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    public readonly GameHost Host;
    public readonly ScriptedInputDevice Device = new();
    public readonly InputSystem Input;
    public readonly ObjectPooler Pooler;
    public readonly Camera Camera;
    public readonly List<(string Name, object? Sender, object? Args)> Posts = new();
    private readonly List<(string, Action<object?, object?>)> _observers = new();

    public const string MonsterKey = "TestMonster";

    public PlayerFixture()
    {
        // The manual clock moves when the host is stepped, and the seed is fixed, so a run gives
        // the same result each time.
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 7 });
        Host.AddSystem(new PhysicsSystem2D());
        Input = Host.AddSystem(new InputSystem(Device, GameInputMaps.Maps));
        // Registration comes before anything that is looked up by name, such as the gun data in
        // CreatePlayer.
        GameSetup.RegisterAll();
        WeaponTemplates.RegisterAll();
        Pooler = ObjectPooler.Create();
        new GameObject("MoveSystem").AddComponent<MoveSystem2D>();
        Camera = new GameObject("Camera").AddComponent<Camera>();
        Pooler.AddObject(MonsterKey, MonsterTemplate(MonsterKey, 100));
        // Subscribed before a test can spawn or fire anything, so Posts has no gap at the
        // beginning. Each handler keeps the name of its own loop turn.
        foreach (var name in new[] { Projectile.ImpactEvent, Projectile.KillEvent, Shooter.BulletShotEvent, Health.DeathEvent })
            Observe(name, (s, e) => Posts.Add((name, s, e)));
    }

    public static Prefab MonsterTemplate(string name, int hp, float radius = 0.4f) => new(name, go =>
    {
        go.Layer = TagLayerUtil.MonsterLayer;
        go.Tag = TagLayerUtil.EnemyTag;
        go.AddComponent<CircleCollider2D>().Radius = radius;
        go.AddComponent<MoveComponent2D>();
        go.AddComponent<AIComponent>();
        go.AddComponent<Health>()._maxHP = hp;
    });

    /// <summary>
    /// The key must have been added to the pooler first. If no object comes back, the call fails
    /// here and not later in the test.
    /// </summary>
    public Health Spawn(Vector2 at, string key = MonsterKey)
        => Pooler.GetPooledObject(key, new Vector3(at, 0f))!.GetComponent<Health>()!;

    public PlayerController CreatePlayer(string gun = "RevolverData", int maxHP = 5, Vector2 at = default)
    {
        // A misspelt gun name stops the test with that name in the exception.
        var data = GunData.Load(gun) ?? throw new InvalidOperationException(gun);
        var pc = PlayerRig.Create(new Vector3(at, 0f), new PlayerRig.Options { Gun = data, MaxHP = maxHP });
        // The camera follows the player, so ScreenOf gives a pixel that holds for the player's
        // current position.
        Camera.Target = pc.Transform;
        return pc;
    }

    public void Observe(string name, Action<object?, object?> handler)
    {
        NotificationCenter.instance.AddObserver(handler, name);
        _observers.Add((name, handler));
    }

    public int Count(string name) => Posts.Count(p => p.Name == name);

    /// <summary>
    /// Each frame lasts exactly one fixed time step, so physics and frame logic advance together.
    /// </summary>
    public void Step(int frames = 1) => Host.RunFrames(frames, Time.FixedDeltaTime);

    /// <summary>Window pixel of a world point under the test camera.</summary>
    public Vector2 ScreenOf(Vector2 world) => Camera.WorldToScreen(world);

    public void Dispose()
    {
        Host.Dispose();
    }
}
