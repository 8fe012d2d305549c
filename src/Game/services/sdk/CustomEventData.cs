namespace Lanternfall.Game.Services;

/// <summary>
/// One analytics event being built: its name, its value (always empty here) and its string parameters in the
/// order they were added. A single shared instance is reused for every event; events are built and sent on the main
/// thread one at a time.
/// </summary>
public sealed class CustomEventData
{
    public string key = "";
    public string value = "";
    public readonly List<KeyValuePair<string, string>> info = new();

    public CustomEventData Init(string key, string value = "")
    {
        this.key = key;
        this.value = value;
        info.Clear();
        return this;
    }

    /// <summary>Adds or replaces a parameter, keeping the place of the first.</summary>
    public CustomEventData Add(string name, string text)
    {
        for (int i = 0; i < info.Count; i++)
        {
            if (info[i].Key != name) continue;
            info[i] = new(name, text);
            return this;
        }
        info.Add(new(name, text));
        return this;
    }

    public CustomEventData Add(string name, int number) => Add(name, number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Send() => SDKEventManager.SendCustomEvent(key, info, value);
}
