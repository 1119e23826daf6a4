using System.Globalization;
using Engine;

namespace Game.save;

/// <summary>Reading a stored value as every owner does: present and usable, or the owner's default.</summary>
public static class SavedValue
{
    /// <summary>
    /// The stored float, or null when the key is absent or holds no finite number. Infinity or NaN is no
    /// health, position or purse: left in, it would stop the animal dying or the physics stepping on
    /// every start. Such a value is named once in the log.
    /// </summary>
    public static float? Float(IPrefs prefs, string key, GameLog log)
    {
        if (!prefs.HasKey(key))
        {
            return null;
        }
        float v = prefs.GetFloat(key);
        if (float.IsFinite(v))
        {
            return v;
        }
        log.Warn($"the stored '{key}' is {v.ToString(CultureInfo.InvariantCulture)}, not a usable number; treated as absent");
        return null;
    }
}
