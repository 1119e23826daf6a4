namespace Desktop.Tests.Scenes;

/// <summary>Tests that run the game's scenes in this process share its static flags, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection
{
    public const string Name = "game statics";
}
