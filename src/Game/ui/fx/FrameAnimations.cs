using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Effects;

/// <summary>An interface image's frame animation: while enabled, the sprites in order <see cref="secPerFrame"/>
/// apart (real time, so it also plays on paused screens); after the last, when looping, a pause of
/// <see cref="delayBetweenLoops"/> and again from the first.</summary>
public class ImageSpriteAnimation : Component
{
    public Sprite[] sprites = Array.Empty<Sprite>();
    public float secPerFrame = 0.15f;
    public bool isLooping = true;
    public float delayBetweenLoops;
    public Image? image;

    public int Frame { get; private set; }

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (sprites.Length > 0) StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        var frame = new WaitForSecondsRealtime(secPerFrame);
        var pause = new WaitForSecondsRealtime(delayBetweenLoops);
        do
        {
            for (int i = 0; i < sprites.Length; i++)
            {
                Frame = i;
                if (image is not null) image.Sprite = sprites[i];
                yield return frame;
            }
            if (isLooping && delayBetweenLoops > 0) yield return pause;
        }
        while (isLooping);
    }
}

/// <summary>A frame animation counted in physics steps: while playing it moves to the next sprite (wrapping) on
/// every step whose count is a multiple of <see cref="FrameInterval"/>; 0 means every step, −1 only the first.
/// Enabling restarts it.</summary>
public class ImageFrameAni : Component
{
    public Sprite[] aniSpts = Array.Empty<Sprite>();
    public int FrameInterval = 3;
    public Image? image;
    public SpriteRenderer? spriteRenderer;

    private int _steps;
    private bool _playing = true;

    public int Frame { get; private set; } = -1;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    protected override void OnEnable() => Reset();

    public void SetFrame(Sprite[] sprites)
    {
        aniSpts = sprites ?? Array.Empty<Sprite>();
        Reset();
    }

    public void Play() => _playing = true;

    public void Stop() => _playing = false;

    public void Reset()
    {
        _steps = 0;
        Frame = -1;
        _playing = true;
    }

    protected override void FixedUpdate()
    {
        if (!_playing || aniSpts.Length == 0) return;
        int step = _steps++;
        bool advance = FrameInterval switch
        {
            0 => true,
            < 0 => step == 0,
            _ => step % FrameInterval == 0,
        };
        if (!advance) return;
        Frame = (Frame + 1) % aniSpts.Length;
        var s = aniSpts[Frame];
        if (image is not null) image.Sprite = s;
        if (spriteRenderer is not null) spriteRenderer.Sprite = s;
    }
}

/// <summary>Cycles a graphic through <see cref="strobeColors"/>, <see cref="timeBetweenColors"/> seconds of real
/// time apart, while enabled.</summary>
public class ColorStrobber : Component
{
    public Graphic? targetGraphic;
    public Color32[] strobeColors = Array.Empty<Color32>();
    public float timeBetweenColors = 0.1f;

    private double _next;
    private int _index;

    public int Index => _index;

    protected override void OnEnable()
    {
        _index = 0;
        _next = Time.UnscaledTime + timeBetweenColors;
        Apply();
    }

    protected override void Update()
    {
        if (strobeColors.Length == 0 || Time.UnscaledTime < _next) return;
        _next += Math.Max(0.01f, timeBetweenColors);
        _index = (_index + 1) % strobeColors.Length;
        Apply();
    }

    private void Apply()
    {
        if (targetGraphic is null || strobeColors.Length == 0) return;
        // Keep the graphic's own alpha: fades run on it.
        targetGraphic.Color = strobeColors[_index].WithAlpha(targetGraphic.Color.A);
    }
}

/// <summary>A digit (or any numbered) sprite: <see cref="SetNum"/> shows sprite n; below 0 the first, past the end
/// the last.</summary>
public class NumberSprite : Component
{
    public Sprite[] NumberSpts = Array.Empty<Sprite>();
    public Image? image;
    public SpriteRenderer? spriteRenderer;

    public int Shown { get; private set; } = -1;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    public void SetNum(int n)
    {
        if (NumberSpts.Length == 0) return;
        int i = Math.Clamp(n, 0, NumberSpts.Length - 1);
        Shown = i;
        if (image is not null) image.Sprite = NumberSpts[i];
        if (spriteRenderer is not null) spriteRenderer.Sprite = NumberSpts[i];
    }
}
