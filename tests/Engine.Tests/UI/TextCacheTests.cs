/*
 * Pins down a cache that keeps one made string per key. The maker runs for a new key or after
 * Clear, a label changed elsewhere is written again, and a repeated lookup allocates nothing.
 */
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public class TextCacheTests
{
    [Fact]
    public void Same_key_gives_the_same_string_and_a_new_key_a_new_one()
    {
        var cache = new TextCache<(int, int)>();
        int made = 0;
        string Make((int A, int B) k)
        {
            made++;
            return k.A + "/" + k.B;
        }

        string first = cache.Get((3, 10), Make);
        // Same compares references, so an equal string built afresh would fail here.
        Assert.Same(first, cache.Get((3, 10), Make));
        Assert.Equal(1, made);
        Assert.Equal("4/10", cache.Get((4, 10), Make));
        Assert.Equal(2, made);
        cache.Clear();
        cache.Get((4, 10), Make);
        Assert.Equal(3, made);
    }

    [Fact]
    public void Show_writes_the_label_again_when_someone_else_changed_it()
    {
        var cache = new TextCache<int>();
        var label = new Text();
        cache.Show(label, 7, static k => "n" + k);
        label.Value = "other";
        cache.Show(label, 7, static k => "n" + k);
        Assert.Equal("n7", label.Value);
        cache.Show(null, 8, static k => "n" + k);
        // This maker would give "x", so "n7" proves that key 7 was still held after key 8 went to
        // a null label.
        Assert.Equal("n7", cache.Get(7, static k => "x"));
    }

    [Fact]
    public void A_found_text_allocates_nothing()
    {
        var cache = new TextCache<float>();
        Func<float, string> make = static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Fills the entry before the measurement starts, so the loop sees lookups of a held key
        // only.
        cache.Get(12.5f, make);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            cache.Get(12.5f, make);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
