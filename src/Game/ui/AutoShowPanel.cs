using System.Collections;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI;

/// <summary>Shows its panel <see cref="startTime"/> seconds of real time after starting and hides it
/// <see cref="duration"/> seconds later (banners, hints).</summary>
public class AutoShowPanel : Component
{
    public Panel? panel;
    public float startTime = 0.5f;
    public float duration = 2f;

    protected override void Start()
    {
        panel ??= GetComponent<Panel>();
        if (panel is not null) StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(startTime);
        panel!.Show();
        yield return new WaitForSecondsRealtime(duration);
        panel.Hide();
    }
}

/// <summary>Sends its object back to its pool (or switches it off when it came from none); wired to the end of
/// effects.</summary>
public class DisableAction : Component
{
    public void Disable()
    {
        if (ObjectPooler.SharedInstance is { } pool) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
