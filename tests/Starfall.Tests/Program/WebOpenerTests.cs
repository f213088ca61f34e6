namespace Starfall.Tests.Program;

public class WebOpenerTests
{
    [Theory]
    [InlineData("https://starfall.example/rate", "https://starfall.example/rate")]
    [InlineData("http://starfall.example/rate?from=home", "http://starfall.example/rate?from=home")]
    // what the system is handed is the address escaped: a space or a quote cannot end the argument early
    [InlineData("https://starfall.example/a b\"c", "https://starfall.example/a%20b%22c")]
    public void A_web_address_goes_to_the_systems_own_opener_as_it_is(string url, string handed)
    {
        var linux = global::Starfall.WebOpener.StartFor(url, windows: false)!;
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal(new[] { handed }, linux.ArgumentList);

        // Windows: the shell's handler for http and https, which is the player's browser; no command line
        var windows = global::Starfall.WebOpener.StartFor(url, windows: true)!;
        Assert.True(windows.UseShellExecute);
        Assert.Equal(handed, windows.FileName);
        Assert.Equal("", windows.Arguments);
        Assert.Empty(windows.ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("C:\\Windows\\System32\\calc.exe")]
    [InlineData("\\\\server\\share\\run.exe")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ms-settings:privacy")]
    [InlineData("starfall.example/rate")]
    [InlineData("https://")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_never_handed_on(string url)
    {
        Assert.Null(global::Starfall.WebOpener.StartFor(url, windows: false));
        Assert.Null(global::Starfall.WebOpener.StartFor(url, windows: true));
    }
}
