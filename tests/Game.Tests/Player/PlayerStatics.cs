namespace Game.Tests.Player;

/// <summary>The process-wide flags the player's behaviours share, put back to a fresh run's values.</summary>
internal static class PlayerStatics
{
    public static void Reset() => GameStatics.ResetAll();
}
