namespace Game.core;

/// <summary>
/// Marks a number that the scene set-up fills (durations, thresholds, rewards). The world's tuning
/// table must name every such field, and nothing else.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneValueAttribute : Attribute
{
}

/// <summary>
/// Marks a table of numbers indexed by a whole number from <see cref="First"/> to <see cref="Last"/>
/// (levels, say). The tuning table names each row as the field's name, an underscore and the index.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneRowsAttribute : Attribute
{
    public SceneRowsAttribute(int first, int last)
    {
        First = first;
        Last = last;
    }

    public int First { get; }

    public int Last { get; }
}
