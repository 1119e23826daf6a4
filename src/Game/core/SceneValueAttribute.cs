namespace Game.core;

/// <summary>
/// Marks a number that the scene set-up fills (durations, thresholds, rewards). The world's tuning
/// table must name every such field, and nothing else.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneValueAttribute : Attribute
{
}
