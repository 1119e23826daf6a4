using System.Numerics;

namespace Desktop.Interface;

/// <summary>
/// The interface's hues, one per action and the same as the action's effect in the world: healing
/// green, stun gold, lightning blue, attack ember, jump sky, eating leaf; anything else slate.
/// </summary>
public static class UiPalette
{
    public static readonly Vector3 Heal = new(0.27f, 0.74f, 0.4f);
    public static readonly Vector3 Stun = new(0.93f, 0.7f, 0.18f);
    public static readonly Vector3 Lightning = new(0.34f, 0.52f, 0.93f);
    public static readonly Vector3 Attack = new(0.88f, 0.4f, 0.22f);
    public static readonly Vector3 Jump = new(0.28f, 0.62f, 0.9f);
    public static readonly Vector3 Eat = new(0.48f, 0.72f, 0.26f);
    public static readonly Vector3 Slate = new(0.4f, 0.46f, 0.54f);

    /// <summary>The hue of a button or icon from the action named in it.</summary>
    public static Vector3 HueOf(string name)
    {
        string n = name.ToLowerInvariant();
        if (n.Contains("health") || n.Contains("heal"))
        {
            return Heal;
        }
        if (n.Contains("stun"))
        {
            return Stun;
        }
        if (n.Contains("thunder") || n.Contains("lightning") || n.Contains("lighting"))
        {
            return Lightning;
        }
        if (n.Contains("attack"))
        {
            return Attack;
        }
        if (n.Contains("jump"))
        {
            return Jump;
        }
        if (n.Contains("eat"))
        {
            return Eat;
        }
        return Slate;
    }
}
