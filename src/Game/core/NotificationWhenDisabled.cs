using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>Posts <see cref="notification"/> (sender: this, argument: its object) each time it is disabled after its start.</summary>
public class NotificationWhenDisabled : Component
{
    public string notification = "";

    private bool _isInit;

    protected override void Start() => _isInit = true;

    protected override void OnDisable()
    {
        if (!_isInit) return;
        this.PostNotification(notification, GameObject);
    }
}
