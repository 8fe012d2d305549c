namespace Lanternfall.Game.Core.Seams;

/// <summary>Where a seam must be present.</summary>
public enum SeamScope
{
    /// <summary>One registered implementation in every battle.</summary>
    Battle,

    /// <summary>One registered implementation on every title screen.</summary>
    Title,

    /// <summary>One registered implementation on the title screens of channels with the account gate.</summary>
    GatedTitle,

    /// <summary>Found on objects (summons, passives, effects): a component class implementing it must exist.</summary>
    Component,
}

/// <summary>One seam interface, where it is needed, and who provides it.</summary>
public sealed class SeamInfo
{
    internal SeamInfo(Type type, SeamScope scope, string implementedBy, Func<bool> isPresent)
    {
        Type = type;
        Scope = scope;
        ImplementedBy = implementedBy;
        _isPresent = isPresent;
    }

    private readonly Func<bool> _isPresent;

    public Type Type { get; }

    public SeamScope Scope { get; }

    /// <summary>The class or layer expected to implement it, for the start-up report.</summary>
    public string ImplementedBy { get; }

    public string Name => Type.Name;

    /// <summary>Registered in this host (singleton scopes), or implemented by some game class (component scope).</summary>
    public bool IsPresent => _isPresent();

    public override string ToString() => $"{Name} ({ImplementedBy})";
}
