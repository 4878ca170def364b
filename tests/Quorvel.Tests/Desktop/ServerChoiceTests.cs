using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>How the game is pointed at a game server: --server on the command line or "server" in the settings file.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-server-choice-" + Guid.NewGuid().ToString("N"));

    public ServerChoiceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("https://game.example.org", "https://game.example.org/")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/")]
    [InlineData("https://game.example.org/quorvel", "https://game.example.org/quorvel")]
    public void A_server_address_on_the_command_line_is_taken(string given, string expected)
    {
        Assert.Equal(new Uri(expected), DesktopOptions.Parse(["--server", given]).server);
        Assert.Equal(new Uri(expected), DesktopOptions.Parse(["--server=" + given]).server);
        Assert.Null(DesktopOptions.Parse([]).server);
    }

    [Theory]
    [InlineData("game.example.org")]
    [InlineData("ftp://game.example.org")]
    [InlineData("https://user:secret@game.example.org")]
    [InlineData("https://game.example.org/?token=x")]
    [InlineData("   ")]
    public void A_command_line_server_that_is_no_http_address_is_refused_with_a_message(string given)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(["--server", given]));
        Assert.StartsWith("--server", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"server": "https://game.example.org"}""", "https://game.example.org/")]
    [InlineData("""{"window": {"width": 400, "height": 700}}""", null)]
    [InlineData("""{"server": 5080}""", null)]
    [InlineData("""{"server": "not a url"}""", null)]
    [InlineData("""{"server": ["https://game.example.org"]}""", null)]
    [InlineData("""{"server": """, null)]
    public void The_settings_file_names_a_server_or_the_game_keeps_the_embedded_store(string file, string? expected)
    {
        File.WriteAllText(DesktopSettings.PathIn(_dir), file);
        Assert.Equal(expected == null ? null : new Uri(expected), DesktopSettings.ReadServer(_dir));
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "https://file.example.org/", "https://file.example.org/")]
    [InlineData("https://line.example.org/", null, "https://line.example.org/")]
    [InlineData("https://line.example.org/", "https://file.example.org/", "https://line.example.org/")]
    public void The_command_line_server_wins_over_the_files_and_neither_keeps_the_embedded_store(string? line, string? file, string? expected)
    {
        if (file != null) File.WriteAllText(DesktopSettings.PathIn(_dir), $$"""{"server": "{{file}}"}""");
        var options = DesktopOptions.Parse(line == null ? [] : ["--server", line]);
        Assert.Equal(expected == null ? null : new Uri(expected), GameHost.ServerFor(options, _dir));
    }
}
