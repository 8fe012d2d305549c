using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Plays a monster's sprite-frame animations, chosen by <see cref="AniType"/>, on the physics clock (so they stop
/// with the game at time scale 0).
/// </summary>
public class MonsterAni : Component
{
    // The seasonal costume window, exclusive at both ends (UTC).
    private static readonly DateTime HallowmasStart = new(2022, 10, 18, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime HallowmasEnd = new(2022, 11, 2, 0, 0, 0, DateTimeKind.Utc);

    public AniType EnableAniType = AniType.Walk;
    public AniData[] datas = Array.Empty<AniData>();
    public SpriteRenderer? spriteRenderer;
    public bool OnPlay;
    public AniData? _AniData;
    public int _frames;
    public int _sptIndex = -1;

    /// <summary>Playback speed; 0 holds the current frame (a frozen monster).</summary>
    public float speed = 1f;

    // The step count at which the sprite next changes (where _frames is a multiple of the interval): the steps in
    // between only count, without reading the animation data — thousands of monsters animate every physics step.
    private int _nextChangeAt;

    public AniData? Current => _AniData;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        Play(EnableAniType);
        var now = GameClock.UtcNow.UtcDateTime;
        if (now > HallowmasStart && now < HallowmasEnd) Play(AniType.Hallowmas);
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts the first animation of <paramref name="type"/>; a type this monster lacks leaves the current one running.</summary>
    public void Play(AniType type)
    {
        if (type == AniType.None) return;
        var list = datas;
        for (int i = 0; i < list.Length; i++)
        {
            var d = list[i];
            if (d is null || d.type != type) continue;
            _AniData = d;
            _frames = 0;
            _nextChangeAt = 0;
            _sptIndex = -1;
            OnPlay = true;
            return;
        }
    }

    public void Stop()
    {
        OnPlay = false;
        _frames = 0;
        _nextChangeAt = 0;
        _sptIndex = -1;
    }

    public void Next()
    {
        if (_AniData is not null) Play(_AniData.next);
    }

    protected override void FixedUpdate()
    {
        if (!OnPlay || speed <= 0f) return;
        if (_frames < _nextChangeAt)
        {
            _frames++;
            return;
        }
        var ani = _AniData;
        if (ani is null || ani.aniSpts.Length == 0) return;
        if (ani.FrameInterval == 0 || _frames % ani.FrameInterval == 0)
        {
            _sptIndex++;
            if (_sptIndex >= ani.aniSpts.Length)
            {
                if (!ani.isLoop)
                {
                    // The next animation takes over from the following step; this one is not counted.
                    Next();
                    return;
                }
                _sptIndex = 0;
            }
            if (spriteRenderer is not null) spriteRenderer.Sprite = ani.aniSpts[_sptIndex];
            _nextChangeAt = _frames + Math.Max(1, Math.Abs(ani.FrameInterval));
        }
        _frames++;
    }
}
