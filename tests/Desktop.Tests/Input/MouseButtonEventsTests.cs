/*
 * Checks that ElfSymbols finds the needed functions in the native drawing library and rejects a
 * file of another format.
 */
using Desktop.Input;

namespace Desktop.Tests.Input;

public class MouseButtonEventsTests
{
    [Fact]
    public void The_shipped_drawing_library_still_names_the_functions_the_click_counter_hooks_into()
    {
        // Should a raylib update strip its symbol table, quick clicks would quietly go back to being lost.
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(lib), lib);
        // The third name exists nowhere: a missing symbol must be left out of the result rather
        // than throw or appear with a zero address.
        var symbols = ElfSymbols.Read(lib, "GetWindowHandle", "glfwSetMouseButtonCallback", "no_such_function_here");
        Assert.Equal(["GetWindowHandle", "glfwSetMouseButtonCallback"], symbols.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.All(symbols.Values, v => Assert.NotEqual(0ul, v));
    }

    [Fact]
    public void A_file_that_is_not_elf_is_refused()
    {
        string path = Path.GetTempFileName();
        File.WriteAllText(path, "#!/bin/sh\necho not a library, but long enough to have a header of sixty-four bytes\n");
        // The text is longer than 64 bytes, so it is refused for its content and not for being
        // short.
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(path, "GetWindowHandle"));
        File.Delete(path);
    }
}
