using System.Numerics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Art;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.UI.Art;

/// <summary>
/// Every sprite of the game, painted by code into one atlas the first time any is asked for, and found by name
/// ("char_shana_walk_0", "monster_slime_walk_2", "gun_revolver", ...). Frame sets are named prefix_0, prefix_1, ...
/// and come back as clips through <see cref="Clip"/>. Ground tiles are 256 texels (16 units) square and seamless,
/// drawn tiled to fill a 32-unit field tile.
/// </summary>
public static class GameSprites
{
    [ProcessConstant("the sprite atlas painted by code, the same for every host")]
    private static SpriteAtlas? s_atlas;
    [ProcessConstant("clips over the process-wide atlas")]
    private static readonly Dictionary<(string, float, bool), SpriteAnimation> s_clips = new();
    [ProcessConstant("frame lists over the process-wide atlas")]
    private static readonly Dictionary<string, Sprite[]> s_frames = new(StringComparer.Ordinal);

    [ProcessConstant("the sprites being painted on a worker since start-up, taken once by the atlas's build")]
    private static Task<SpriteAtlasBuilder>? s_painting;

    private static readonly object s_paintLock = new();

    public static SpriteAtlas Atlas => s_atlas ??= Build();

    /// <summary>Paints every sprite on a worker (once per process), so the first scene that shows one finds the
    /// painting done or under way; the atlas itself is still made on the thread that first asks for it.</summary>
    public static void PaintInBackground()
    {
        lock (s_paintLock)
        {
            if (s_atlas is null && s_painting is null) s_painting = Task.Run(Paint);
        }
    }

    public static bool IsBuilt => s_atlas is not null;

    public static Sprite Get(string name) => Atlas.Get(name);

    public static bool TryGet(string name, out Sprite sprite) => Atlas.TryGet(name, out sprite);

    /// <summary>All names, sorted (for the atlas viewer and checks).</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var list = Atlas.Names.ToList();
            list.Sort(StringComparer.Ordinal);
            return list;
        }
    }

    /// <summary>The frames prefix_0, prefix_1, ... in order; empty when there are none.</summary>
    public static Sprite[] Frames(string prefix)
    {
        if (s_frames.TryGetValue(prefix, out var f)) return f;
        var list = new List<Sprite>();
        for (int i = 0; Atlas.TryGet($"{prefix}_{i}", out var s); i++) list.Add(s);
        f = list.ToArray();
        s_frames[prefix] = f;
        return f;
    }

    /// <summary>A clip of the frames prefix_0.. (cached per prefix, rate and loop; no allocation once made).</summary>
    public static SpriteAnimation Clip(string prefix, float frameRate = 8f, bool loop = true)
    {
        var key = (prefix, frameRate, loop);
        if (s_clips.TryGetValue(key, out var clip)) return clip;
        var frames = Frames(prefix);
        if (frames.Length == 0)
        {
            Lanternfall.Engine.EngineLog.Error($"No frames named '{prefix}_0..' in the atlas");
            frames = new[] { Atlas.White };
        }
        clip = new SpriteAnimation(prefix, frames, frameRate, loop);
        s_clips[key] = clip;
        return clip;
    }

    private static SpriteAtlas Build()
    {
        Task<SpriteAtlasBuilder>? painting;
        lock (s_paintLock)
        {
            painting = s_painting;
            s_painting = null;
        }
        var b = painting is null ? Paint() : painting.GetAwaiter().GetResult();
        var atlas = b.Build("game_atlas");
        RenderSystem.WhiteSprite = atlas.White;
        Draw2D.WhiteSprite = atlas.White;
        return atlas;
    }

    // Pure: the same canvases on any thread, touching no host's state.
    private static SpriteAtlasBuilder Paint()
    {
        var b = new SpriteAtlasBuilder(maxSize: 4096);
        var feet = new Vector2(0.5f, 1.5f / CharacterPainter.Height);
        foreach (var look in CharacterPainter.Looks)
        {
            AddFrames(b, $"char_{look.Id}_idle", CharacterPainter.Idle, p => CharacterPainter.Paint(look, p), feet);
            AddFrames(b, $"char_{look.Id}_walk", CharacterPainter.Walk, p => CharacterPainter.Paint(look, p), feet);
            AddFrames(b, $"char_{look.Id}_run", CharacterPainter.Run, p => CharacterPainter.Paint(look, p), feet);
        }
        GameArt.AddAll(b);
        return b;
    }

    internal static void AddFrames<T>(SpriteAtlasBuilder b, string prefix, IReadOnlyList<T> poses, Func<T, PixelCanvas> paint, Vector2? pivot = null, bool variants = true, Color32? outlined = null)
    {
        for (int i = 0; i < poses.Count; i++) b.Add($"{prefix}_{i}", paint(poses[i]), pivot, variants: variants, outlined: outlined);
    }
}
