/*
 * Runs ElfSymbols.FindFunctions over the Linux raylib library in the test output, then over bytes
 * that are not a whole library. The first must yield each requested name with a positive offset,
 * the others an empty result without an exception.
 */
using Crossblade.Desktop.Window;

namespace Crossblade.Desktop.Tests.Window;

/// <summary>Finding raylib's own functions in the library shipped beside the program, and nothing in what is not such a library.</summary>
public sealed class ElfSymbolsTests
{
    private static readonly string[] Names = { "InitWindow", "glfwInit", "glfwSetMouseButtonCallback" };

    private static byte[] ShippedLibrary() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));

    [Fact]
    public void The_shipped_library_keeps_the_callback_setter_the_window_needs()
    {
        var found = ElfSymbols.FindFunctions(ShippedLibrary(), Names);
        // Sorting both sides leaves the order of the keys out of the check, while a missing or
        // extra name still fails.
        Assert.Equal(Names.Order(), found.Keys.Order());
        Assert.All(found.Values, offset => Assert.True(offset > 0));
    }

    public static TheoryData<string> NotLibraries => new() { "empty", "text", "cut short", "header only" };

    [Theory]
    [MemberData(nameof(NotLibraries))]
    public void What_is_not_a_whole_library_gives_nothing_and_no_error(string what)
    {
        // Two cases are cut from the real file: 64 bytes hold just a 64-bit ELF header, whose
        // tables then lie past the end.
        var library = ShippedLibrary();
        byte[] file = what switch
        {
            "empty" => Array.Empty<byte>(),
            "text" => "not a library at all, but long enough to hold an ELF header of sixty-four bytes."u8.ToArray(),
            "cut short" => library[..(library.Length / 2)],
            _ => library[..64],
        };
        Assert.Empty(ElfSymbols.FindFunctions(file, Names));
    }
}
