/*
 * Steps that turn a base value into a final one, each taking the running result and returning the
 * next. The order changes the outcome: 10 plus 5, then times 2, gives 30, while times 2, then plus
 * 5, gives 25. Nothing here sorts by sortOrder; the code that runs the pass has to.
 */
namespace Lanternfall.Game.Core;

public abstract class Modifier
{
    public readonly int sortOrder;

    protected Modifier(int sortOrder) => this.sortOrder = sortOrder;
}

/// <summary>One step of the modifier pass: <c>fromValue</c> is the value before any modifier, <c>toValue</c> the
/// running result.</summary>
public abstract class ValueModifier : Modifier
{
    protected ValueModifier(int sortOrder) : base(sortOrder) { }

    public abstract float Modify(float fromValue, float toValue);
}

public sealed class AddValueModifier : ValueModifier
{
    public float toAdd;

    public AddValueModifier(int sortOrder, float toAdd) : base(sortOrder) => this.toAdd = toAdd;

    public override float Modify(float fromValue, float toValue) => toValue + toAdd;
}

public sealed class MultValueModifier : ValueModifier
{
    public float toMultiply;

    public MultValueModifier(int sortOrder, float toMultiply) : base(sortOrder) => this.toMultiply = toMultiply;

    public override float Modify(float fromValue, float toValue) => toValue * toMultiply;
}

/// <summary>
/// With min above max no exception is raised and min is tested first: for min 5 and max 3, 4
/// becomes 5 and 6 becomes 3.
/// </summary>
public sealed class ClampValueModifier : ValueModifier
{
    public float min;
    public float max;

    public ClampValueModifier(int sortOrder, float min, float max) : base(sortOrder)
    {
        this.min = min;
        this.max = max;
    }

    // Written out rather than Math.Clamp, which throws when min > max.
    public override float Modify(float fromValue, float toValue) => toValue < min ? min : toValue > max ? max : toValue;
}
