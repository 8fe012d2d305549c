using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Combat;

/// <summary>Flips a line's texture through <see cref="textures"/>, one every <see cref="secPerFrame"/> seconds of
/// scaled time, once or in a loop, from the moment it is enabled.</summary>
public class LineAnimator : Component
{
    public LineRenderer? lineRenderer;
    public Sprite[] textures = Array.Empty<Sprite>();
    public float secPerFrame = 0.1f;
    public bool loop = true;

    // One single-frame array per texture, so switching frames allocates nothing.
    private Sprite[][] _frames = Array.Empty<Sprite[]>();
    private Coroutine? _routine;

    protected override void Awake()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        _frames = new Sprite[textures.Length][];
        for (int i = 0; i < textures.Length; i++) _frames[i] = new[] { textures[i] };
    }

    // Each time the object is enabled, so a pooled beam animates on every use.
    protected override void OnEnable()
    {
        if (lineRenderer is not null && _frames.Length > 0) _routine = StartCoroutine(Animate());
    }

    protected override void OnDisable()
    {
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator Animate()
    {
        var wait = new WaitForSeconds(secPerFrame);
        do
        {
            for (int i = 0; i < _frames.Length; i++)
            {
                lineRenderer!.Frames = _frames[i];
                yield return wait;
            }
        } while (loop);
    }
}
