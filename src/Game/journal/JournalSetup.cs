using Engine;

namespace Game.journal;

/// <summary>The journal's watch in the world scene, built last so that everything it looks at is there.</summary>
public static class JournalSetup
{
    public const string ObjectName = "journal";

    public static void Build(Scene scene) => scene.CreateObject(ObjectName).AddComponent<JournalWatch>();
}
