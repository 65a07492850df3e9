/*
 * Checks how the game's addresses are set, replaced by a list from the server, and opened in the
 * system browser. UrlManager holds them in static settings, so tests compare with values read
 * beforehand or put the defaults back. LoadUrls takes an entry only when its key belongs to its
 * position and its value is usable; otherwise the setting stays. OpenURL applies the web-address
 * rule again to the link it is given.
 */
using System.Text.Json;
using Morvane.Game.Online;
using Morvane.Testing;

namespace Morvane.Game.Tests.Online;

public class UrlManagerTests : OnlineTest
{
    /// <summary>
    /// The element reads from its document, so the document is not disposed here; a using statement
    /// would invalidate the result before the test reads it.
    /// </summary>
    private static JsonElement Urls(string _json) => JsonDocument.Parse(_json).RootElement;

    [Fact]
    public void Defaults_point_at_the_embedded_server_and_its_probe_page()
    {
        UrlManager.SetDefaults(new Uri("http://127.0.0.1:50123"));
        try
        {
            Assert.Equal("http://127.0.0.1:50123/", UrlManager.php);
            Assert.Equal("http://127.0.0.1:50123/", UrlManager.json);
            Assert.Equal("http://127.0.0.1:50123/probe", UrlManager.probe);
            Assert.True(UrlManager.IsWebUrl(UrlManager.web));
            Assert.Throws<ArgumentException>(() => UrlManager.SetDefaults(new Uri("file:///tmp/x")));
        }
        finally
        {
            // Runs even when an assertion fails, so that the local test address does not stay
            // behind in the static settings.
            UrlManager.SetDefaults(UrlManager.DEFAULT_SERVER);
        }
    }

    [Fact]
    public void Entries_are_read_by_position_with_the_key_of_that_position()
    {
        string before = UrlManager.php;
        // "php" listed first: position 0 is where "web" is looked for, so php stays as it was.
        UrlManager.LoadUrls(Urls("[{\"php\":\"https://evil.test/\"},{\"privacy\":\"https://p.test/\"},{\"web\":\"https://w.test/\"}]"));
        Assert.Equal(before, UrlManager.php);
        Assert.Equal("https://p.test/", UrlManager.privacy);
        // Position 2 is where "php" is looked for, so the "web" entry there is passed over; only
        // "privacy", at position 1, matches.
        Assert.NotEqual("https://w.test/", UrlManager.web);
        Assert.NotEqual("https://evil.test/", UrlManager.web);

        // Gives the full expected order, from web at 0 to facebook at 9; a change of order in
        // LoadUrls shows up here.
        UrlManager.LoadUrls(Urls("[{\"web\":\"https://w/\"},{\"privacy\":\"https://p/\"},{\"php\":\"https://s/api/\"},{\"json\":\"https://j/\"}," +
            "{\"playstore\":\"https://ps/\"},{\"appstore\":\"https://as/\"},{\"instagram\":\"https://i/\"},{\"twitter\":\"https://t/\"}," +
            "{\"youtube\":\"https://y/\"},{\"facebook\":\"https://f/\"}]"));
        Assert.Equal(new[] { "https://w/", "https://p/", "https://s/api/", "https://j/", "https://ps/", "https://as/", "https://i/", "https://t/", "https://y/", "https://f/" },
            new[] { UrlManager.web, UrlManager.privacy, UrlManager.php, UrlManager.json, UrlManager.playstore, UrlManager.appstore,
                UrlManager.instagram, UrlManager.twitter, UrlManager.youtube, UrlManager.facebook });
    }

    /// <summary>
    /// Covers entries that are no objects, a value that is an object, a root that is no array, and
    /// a php entry in its right place with an unusable address. The last matters most: without a
    /// usable php address, the setting for the server would be lost.
    /// </summary>
    [Theory]
    [InlineData("[1, \"x\", null]")]
    [InlineData("[{\"web\":{\"a\":1}}]")]
    [InlineData("{\"web\":\"https://w/\"}")]
    [InlineData("[{\"web\":\"https://w/\"},{\"privacy\":\"https://p/\"},{\"php\":\"javascript:alert(1)\"}]")]
    [InlineData("[{\"web\":\"https://w/\"},{\"privacy\":\"https://p/\"},{\"php\":\"\"}]")]
    public void Unusable_entries_leave_their_settings_and_the_server_address_stays_usable(string _json)
    {
        string php = UrlManager.php;
        UrlManager.LoadUrls(Urls(_json));
        Assert.Equal(php, UrlManager.php);
        Assert.True(UrlManager.IsWebUrl(UrlManager.php));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://x#Intent;end")]
    [InlineData("")]
    [InlineData("/local")]
    public void A_link_that_is_not_a_web_address_is_logged_and_ignored(string _link)
    {
        string web = UrlManager.web, facebook = UrlManager.facebook;
        // Eight empty objects move facebook to position 9, where its key is expected. It must
        // still load, which proves that a bad first entry does not end the reading.
        UrlManager.LoadUrls(Urls($"[{{\"web\":\"{_link}\"}},{{}},{{}},{{}},{{}},{{}},{{}},{{}},{{}},{{\"facebook\":\"https://f.test/\"}}]"));
        Assert.Equal(web, UrlManager.web);
        Assert.NotEqual(facebook, UrlManager.facebook);
        Assert.Equal("https://f.test/", UrlManager.facebook);
        Assert.Contains(Errors, l => l.StartsWith("LoadUrls: \"web\" is not an http or https address", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://links.test/page", true)]
    [InlineData("http://links.test/", true)]
    [InlineData("HTTPS://LINKS.TEST/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/relative/page", false)]
    [InlineData("links.test", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("https://", false)]
    public void Only_absolute_web_links_reach_the_system_opener(string _url, bool _opened)
    {
        Assert.Equal(_opened, UrlManager.OpenURL(_url));
        Assert.Equal(_opened ? new[] { _url } : Array.Empty<string>(), h.device.openedUrls.ToArray());
        Assert.Equal(_opened ? 0 : 1, Errors.Count(l => l.StartsWith("OpenURL: ignored", StringComparison.Ordinal)));
    }
}
