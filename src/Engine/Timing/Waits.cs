namespace Engine;

/// <summary>A wait of game seconds yielded by a timed routine. Taken from a pool so waiting allocates nothing.</summary>
public sealed class WaitForSeconds
{
    [ThreadStatic] private static Stack<WaitForSeconds>? _pool;

    public float Seconds { get; private set; }

    private WaitForSeconds() { }

    internal static WaitForSeconds Get(float seconds)
    {
        _pool ??= new Stack<WaitForSeconds>();
        var w = _pool.Count > 0 ? _pool.Pop() : new WaitForSeconds();
        w.Seconds = seconds;
        return w;
    }

    internal static void Release(WaitForSeconds w) => (_pool ??= new Stack<WaitForSeconds>()).Push(w);
}

/// <summary>Things a timed routine can yield: <c>yield return Wait.Seconds(2)</c>, or <c>yield return null</c> for the next frame.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => WaitForSeconds.Get(seconds);
}
