using Game.core;

namespace Game.Tests;

/// <summary>Puts the game's process-wide flags back between tests.</summary>
internal static class GameStatics
{
    public static void ResetAll() => SharedFlags.ResetAll();
}
