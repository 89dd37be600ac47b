/*
 * Checks the symbol reader against the native window library beside the test binaries, then
 * against bytes it must refuse. LinkedSymbols.Read takes a file's bytes and the wanted names, and
 * returns a dictionary holding the names it found.
 */
using Wispwatch.Platform.Desktop;

namespace Wispwatch.Platform.Desktop.Tests;

public class LinkedSymbolsTests
{
    private static string WindowLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_librarys_own_event_functions_are_found_in_its_file()
    {
        Assert.True(File.Exists(WindowLibrary), "no window library at " + WindowLibrary);
        var found = LinkedSymbols.Read(File.ReadAllBytes(WindowLibrary), new HashSet<string> { "InitWindow", "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "noSuchFunction" });
        Assert.Contains("InitWindow", found.Keys);
        Assert.Contains("glfwSetMouseButtonCallback", found.Keys);
        Assert.Contains("glfwSetScrollCallback", found.Keys);
        Assert.DoesNotContain("noSuchFunction", found.Keys);
        // Two functions sharing one value would mean the reader returned something other than each
        // symbol's own entry.
        Assert.NotEqual(found["InitWindow"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7f, (byte)'E', (byte)'L', (byte)'F', 1, 1, 0, 0 })]
    public void A_file_that_is_no_64_bit_library_yields_nothing(byte[] file)
    {
        // The 64 zeros give both cases the length of an ELF64 header, so the content decides: the
        // first has no magic, the second marks itself 32-bit in its fifth byte.
        var padded = file.Concat(new byte[64]).ToArray();
        Assert.Empty(LinkedSymbols.Read(padded, new HashSet<string> { "InitWindow" }));
    }
}
