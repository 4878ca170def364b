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
    [InlineData("http://localhost:5080")]
    [InlineData("http://LOCALHOST/")]
    [InlineData("http://127.0.0.1/")]
    [InlineData("http://127.8.9.10:5080/")]
    [InlineData("http://[::1]:5080/")]
    [InlineData("http://[::ffff:127.0.0.1]/")]
    [InlineData("https://192.168.1.5/")]
    public void Plain_http_to_this_computer_and_https_anywhere_are_taken(string given)
    {
        Assert.Equal(new Uri(given), DesktopOptions.Parse(["--server", given]).server);
        File.WriteAllText(DesktopSettings.PathIn(_dir), $$"""{"server": "{{given}}"}""");
        Assert.Equal(new Uri(given), DesktopSettings.ReadServer(_dir));
    }

    [Theory]
    [InlineData("http://game.example.org")]
    [InlineData("http://192.168.1.5:5080/")]
    [InlineData("http://10.0.0.1/")]
    [InlineData("http://0.0.0.0:5080/")]
    [InlineData("http://[::2]/")]
    [InlineData("http://localhost.example.org/")]
    [InlineData("http://127.0.0.1.example.org/")]
    public void Plain_http_to_another_computer_is_refused_saying_https_is_needed_on_the_command_line_and_in_the_settings_file(string given)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(["--server", given]));
        Assert.StartsWith("--server", e.Message, StringComparison.Ordinal);
        Assert.Contains("https://", e.Message, StringComparison.Ordinal);
        Assert.Contains("plain http://", e.Message, StringComparison.Ordinal);

        using var host = new Quorvel.Engine.HeadlessHost(_dir);
        File.WriteAllText(DesktopSettings.PathIn(_dir), $$"""{"server": "{{given}}"}""");
        Assert.Null(DesktopSettings.ReadServer(_dir));
        var said = Assert.Single(Quorvel.Engine.Log.recent, l => l.message.Contains(DesktopSettings.ServerKey, StringComparison.Ordinal));
        Assert.Contains("https://", said.message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => new Quorvel.Platform.ServerCloudClient(new Uri(given), _dir));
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
