using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// A sprite frame animation on scaled game time: while enabled, each of <see cref="sprites"/> shows for
/// <see cref="secPerFrame"/> seconds; at the end it starts over when <see cref="loop"/> is set, else it stays on the
/// last frame (and, for pooled one-shot effects, returns its object to the pool).
/// </summary>
public class SpriteFX : Component
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public float secPerFrame = 0.08f;
    public bool loop = true;
    public SpriteRenderer? spriteRenderer;

    /// <summary>Give the object back to the pooler (or hide it) once a one-shot animation has shown its last frame.</summary>
    public bool releaseWhenDone;

    private float _elapsed;
    private int _frame;
    private bool _playing;

    public int Frame => _frame;

    public bool IsPlaying => _playing;

    protected virtual float DeltaTime => Time.DeltaTime;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => _playing = false;

    protected void Restart()
    {
        _elapsed = 0f;
        _frame = 0;
        _playing = sprites.Length > 0;
        if (_playing && spriteRenderer is not null) spriteRenderer.Sprite = sprites[0];
    }

    protected override void Update()
    {
        if (!_playing || secPerFrame <= 0f) return;
        _elapsed += DeltaTime;
        while (_elapsed >= secPerFrame)
        {
            _elapsed -= secPerFrame;
            if (_frame + 1 < sprites.Length) _frame++;
            else if (loop) _frame = 0;
            else
            {
                _playing = false;
                if (releaseWhenDone) Release();
                return;
            }
            if (spriteRenderer is not null) spriteRenderer.Sprite = sprites[_frame];
        }
    }

    private void Release()
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed && pool.PoolMap.poolDic.ContainsKey(GameObject.Name)) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}

/// <summary>The same animation on real time, for effects that play while the game is paused.</summary>
public class SpriteFXRealtime : SpriteFX
{
    protected override float DeltaTime => Time.UnscaledDeltaTime;
}

/// <summary>
/// A frame animation whose frames come from a skin's wings atlas: each sprite's name, without "(Clone)", is split
/// at "_" and the second part is its frame index.
/// </summary>
public class WingsSpriteFX : SpriteFX
{
    /// <summary>The skin whose wings are shown, or none.</summary>
    public Meta.SkinBase? skin;

    /// <summary>Remembers <paramref name="wingsSkin"/> and plays its wing frames (none: no frames).</summary>
    public void SetSkin(Meta.SkinBase? wingsSkin)
    {
        skin = wingsSkin;
        SetSkin(wingsSkin?.WingsSptAtlas);
    }

    public void SetSkin(IReadOnlyList<Sprite>? wings)
    {
        if (wings is null || wings.Count == 0)
        {
            sprites = Array.Empty<Sprite>();
            Restart();
            return;
        }
        var ordered = new Sprite[wings.Count];
        int count = 0;
        foreach (var s in wings)
        {
            int index = FrameIndex(s.Name);
            if (index < 0 || index >= ordered.Length || ordered[index] is not null) continue;
            ordered[index] = s;
            count++;
        }
        sprites = count == ordered.Length ? ordered : ordered.Where(s => s is not null).ToArray();
        Restart();
    }

    /// <summary>The frame index in a name like "wings_3" or "wings_3(Clone)"; −1 when there is none.</summary>
    public static int FrameIndex(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var parts = name.Replace("(Clone)", "", StringComparison.Ordinal).Split('_');
        return parts.Length > 1 && int.TryParse(parts[1], out int i) ? i : -1;
    }
}
