/*
 * Supplies the game's title and its version text, which is read from the assembly once, when the
 * type is initialised.
 */
namespace Quorvel.Core;

public static class GameInfo
{
    public const string Title = "Quorvel";

    /// <summary>The game's version as the build stamps it, without any source revision suffix.</summary>
    public static readonly string Version = ReadVersion();

    private static string ReadVersion()
    {
        var asm = typeof(GameInfo).Assembly;
        var info = (Attribute.GetCustomAttribute(asm, typeof(System.Reflection.AssemblyInformationalVersionAttribute)) as System.Reflection.AssemblyInformationalVersionAttribute)?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(info)) info = asm.GetName().Version?.ToString() ?? "0";
        // Cuts from the first plus sign: "1.4.0+abc" gives "1.4.0", and text without one is
        // returned whole.
        var plus = info.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? info[..plus] : info;
    }
}
