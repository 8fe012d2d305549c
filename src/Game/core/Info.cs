/*
 * Packs several values into a post's single payload object; a handler needing only arg0 can cast a
 * wider carrier to its one-argument base.
 */
namespace Lanternfall.Game.Core;

// Argument carriers for bus posts; each level adds one argument.

public class Info<T0>
{
    /// <summary>
    /// One post hands its observers the same instance, so a write here reaches later ones.
    /// </summary>
    public T0 arg0;

    public Info(T0 arg0) => this.arg0 = arg0;
}

public class Info<T0, T1> : Info<T0>
{
    public T1 arg1;

    public Info(T0 arg0, T1 arg1) : base(arg0) => this.arg1 = arg1;
}

public class Info<T0, T1, T2> : Info<T0, T1>
{
    public T2 arg2;

    public Info(T0 arg0, T1 arg1, T2 arg2) : base(arg0, arg1) => this.arg2 = arg2;
}

public class Info<T0, T1, T2, T3> : Info<T0, T1, T2>
{
    public T3 arg3;

    public Info(T0 arg0, T1 arg1, T2 arg2, T3 arg3) : base(arg0, arg1, arg2) => this.arg3 = arg3;
}

public class InfoEventArgs<T> : EventArgs
{
    public T info;

    /// <summary>
    /// Leaves info null when T is a reference type, despite the non-nullable declaration.
    /// </summary>
    public InfoEventArgs() => info = default!;

    public InfoEventArgs(T info) => this.info = info;
}
