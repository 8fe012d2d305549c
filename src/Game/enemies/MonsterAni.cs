using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// Plays a monster's sprite-frame animations, chosen by <see cref="AniType"/>, on the physics clock (so they stop
/// with the game at time scale 0). The step counting of every live one is done by <see cref="MonsterAnimations"/>
/// in one walk over packed counters after each physics step's components; a monster is called only on the steps
/// where its sprite may change.
/// </summary>
public class MonsterAni : Component
{
    // The seasonal costume window, exclusive at both ends (UTC).
    private static readonly DateTime HallowmasStart = new(2022, 10, 18, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime HallowmasEnd = new(2022, 11, 2, 0, 0, 0, DateTimeKind.Utc);

    public AniType EnableAniType = AniType.Walk;
    public AniData[] datas = Array.Empty<AniData>();
    public SpriteRenderer? spriteRenderer;
    public AniData? _AniData;
    public int _sptIndex = -1;

    private bool _onPlay;
    private float _speed = 1f;
    // Kept here while switched off; while live, the counters sit in the entry of the shared walk.
    private int _framesOff;
    private int _nextChangeAtOff;
    private MonsterAnimations? _list;
    private int _handle = -1;

    public bool OnPlay
    {
        get => _onPlay;
        set
        {
            _onPlay = value;
            SyncCounting();
        }
    }

    /// <summary>Playback speed; 0 holds the current frame (a frozen monster).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            _speed = value;
            SyncCounting();
        }
    }

    /// <summary>Physics steps counted in the current animation.</summary>
    public int _frames
    {
        get => Live ? _list!.Data(_handle).Frames : _framesOff;
        set
        {
            if (Live) _list!.Data(_handle).Frames = value;
            else _framesOff = value;
        }
    }

    // The step count at which the sprite next changes (where _frames is a multiple of the interval): the steps in
    // between only count, without reading the animation data — thousands of monsters animate every physics step.
    private int _nextChangeAt
    {
        get => Live ? _list!.Data(_handle).NextChangeAt : _nextChangeAtOff;
        set
        {
            if (Live) _list!.Data(_handle).NextChangeAt = value;
            else _nextChangeAtOff = value;
        }
    }

    private bool Live => _list is { } l && l.Holds(this, _handle);

    private bool Counting => _onPlay && !(_speed <= 0f);

    private void SyncCounting()
    {
        if (Live) _list!.Data(_handle).Counting = Counting;
    }

    public AniData? Current => _AniData;

    protected override void Awake()
    {
        spriteRenderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        var list = PhaseLoops.Get<MonsterAnimations>();
        if (!list.Holds(this, _handle))
        {
            _list = list;
            _handle = list.Add(this, new MonsterAnimations.Counters { Frames = _framesOff, NextChangeAt = _nextChangeAtOff, Counting = Counting, Renderer = spriteRenderer });
        }
        Play(EnableAniType);
        var now = GameClock.UtcNow.UtcDateTime;
        if (now > HallowmasStart && now < HallowmasEnd) Play(AniType.Hallowmas);
    }

    protected override void OnDisable()
    {
        Stop();
        if (Live)
        {
            ref var c = ref _list!.Data(_handle);
            _framesOff = c.Frames;
            _nextChangeAtOff = c.NextChangeAt;
        }
        _list?.Remove(this, ref _handle);
        _list = null;
    }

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

    /// <summary>One physics step of a playing animation (what the shared walk does not do itself).</summary>
    internal void Step()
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

/// <summary>The step counters of every live <see cref="MonsterAni"/> of the host, walked after each physics step's
/// components: a step that only counts is done here; the monster is called when its sprite is due to change.</summary>
public sealed class MonsterAnimations : PhaseLoop<MonsterAni, MonsterAnimations.Counters>
{
    public struct Counters
    {
        public int Frames;
        public int NextChangeAt;
        /// <summary>Playing at a speed above 0.</summary>
        public bool Counting;
        /// <summary>The renderer when switched on: only a hint of what to load ahead (the monster's own field rules).</summary>
        public SpriteRenderer? Renderer;
    }

    public override Phase Phase => Phase.FixedUpdate;


    // How far ahead the walk starts loading the monsters due to change and their renderers (a change writes the
    // renderer; both lie all over the heap).
    private const int Ahead = 12;

    protected override void Walk()
    {
        int pass = CurrentPass;
        int n = Length;
        for (int i = 0; i < n; i++)
        {
            if (i + Ahead < n)
            {
                ref var a = ref At(i + Ahead);
                if (a.Owner is not null && a.Data.Counting && a.Data.Frames >= a.Data.NextChangeAt)
                {
                    Prefetch.Object(a.Owner);
                    Prefetch.Object(a.Data.Renderer);
                }
            }
            ref var e = ref At(i);
            // A hole, a held animation, or one switched on during this step (it starts counting at the next).
            if (e.Owner is null || !e.Data.Counting || e.Pass >= pass) continue;
            if (e.Data.Frames < e.Data.NextChangeAt)
            {
                e.Data.Frames++;
                continue;
            }
            Step(e.Owner);
        }
    }

    private static void Step(MonsterAni owner)
    {
        try
        {
            owner.Step();
        }
        catch (Exception ex)
        {
            Lanternfall.Engine.EngineLog.Exception(ex, owner.GameObject.Name);
        }
    }
}
