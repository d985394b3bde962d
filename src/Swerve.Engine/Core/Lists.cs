namespace Swerve.Engine.Core;

/// <summary>List helpers for the engine's hot paths.</summary>
public static class Lists
{
    /// <summary>Removes <paramref name="item"/> by reference, keeping the order of the rest. Unlike
    /// <c>List.Remove</c> it compares references, not through <c>Equals</c>, which matters for long
    /// lists such as a group's many placed copies.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
