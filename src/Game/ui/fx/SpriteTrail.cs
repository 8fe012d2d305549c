using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// After-images: while enabled, every <see cref="mTrailTime"/> / <see cref="mTrailSegments"/> seconds a free trail
/// object starts where the trail stands with the leading sprite's current picture, and fades there. The trail keeps
/// <see cref="mTrailSegments"/> + 1 objects, made when created; with none free nothing is drawn that time. Enabling
/// makes the first one appear at once.
/// </summary>
public class SpriteTrail : Component
{
    public Prefab? mTrailObject;
    public float mTrailTime = 0.3f;
    public int mTrailSegments = 4;
    public SpriteRenderer? mLeadingSprite;

    private readonly Queue<SpriteTrailObject> _free = new();
    private float _timer;
    private bool _created;

    public int FreeCount => _free.Count;

    public int Spawned { get; private set; }

    private bool _spawnNow;

    /// <summary>Makes the after-image objects now (while the battle loads) instead of at the trail's first use;
    /// the fields must be set.</summary>
    public void Prepare() => Create();

    private void Create()
    {
        if (_created) return;
        _created = true;
        mLeadingSprite ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        var template = mTrailObject ?? DefaultTrailObject;
        for (int i = 0; i < mTrailSegments + 1; i++)
        {
            var go = Instantiate(template);
            go.Name = Name + " trail";
            var t = go.GetComponent<SpriteTrailObject>() ?? go.AddComponent<SpriteTrailObject>();
            t.owner = this;
            go.SetActive(false);
            _free.Enqueue(t);
        }
    }

    public void SetEnabled(bool on)
    {
        if (Enabled != on) Enabled = on;
    }

    // The objects are made before the first update, so fields set after adding the component count.
    protected override void OnEnable()
    {
        _timer = 0f;
        _spawnNow = true;
    }

    protected override void Update()
    {
        Create();
        if (_spawnNow)
        {
            _spawnNow = false;
            Spawn();
            return;
        }
        float every = mTrailTime / Math.Max(1, mTrailSegments);
        _timer += Time.DeltaTime;
        while (_timer >= every)
        {
            _timer -= every;
            Spawn();
        }
    }

    private void Spawn()
    {
        if (_free.Count == 0 || mLeadingSprite?.Sprite is not { } sprite) return;
        var t = _free.Dequeue();
        t.Begin(mLeadingSprite.Transform.Position, sprite, mLeadingSprite.FlipX, mLeadingSprite.Transform.LossyScale, mTrailTime);
        Spawned++;
    }

    internal void Return(SpriteTrailObject t) => _free.Enqueue(t);

    protected override void OnDestroy()
    {
        foreach (var t in _free) Destroy(t.GameObject);
        _free.Clear();
    }

    /// <summary>A plain fading copy on the sorting layer behind the characters.</summary>
    [ProcessConstant("a template built by code")]
    public static readonly Prefab DefaultTrailObject = new("SpriteTrailObject", go =>
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = -1;
        go.AddComponent<SpriteTrailObject>().spriteRenderer = sr;
    });
}

/// <summary>One after-image: stays where it began, fades from <see cref="mStartColor"/> to <see cref="mEndColor"/>
/// over its trail time, then hides and goes back to its trail's free queue.</summary>
public class SpriteTrailObject : Component
{
    public Color32 mStartColor = new(255, 255, 255, 150);
    public Color32 mEndColor = new(120, 160, 255, 0);
    public SpriteRenderer? spriteRenderer;
    internal SpriteTrail? owner;

    private float _left, _length;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    public void Begin(Vector3 position, Sprite sprite, bool flipX, Vector3 scale, float seconds)
    {
        Transform.Position = position;
        Transform.LocalScale = scale;
        GameObject.SetActive(true);
        _left = _length = Math.Max(0.01f, seconds);
        if (spriteRenderer is null) return;
        spriteRenderer.Sprite = sprite;
        spriteRenderer.FlipX = flipX;
        spriteRenderer.Color = mStartColor;
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        float t = 1f - Math.Clamp(_left / _length, 0f, 1f);
        if (spriteRenderer is not null) spriteRenderer.Color = Color32.Lerp(mStartColor, mEndColor, t);
        if (_left > 0f) return;
        GameObject.SetActive(false);
        if (owner is { } o && o) o.Return(this);
        else Destroy(GameObject);
    }
}
