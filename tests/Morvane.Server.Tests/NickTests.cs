using Morvane.Server.Tests.Support;

namespace Morvane.Server.Tests;

public sealed class NickTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefghijklmnopqrstu")]
    [InlineData("abcd-")]
    [InlineData("ab\u0001cd")]
    [InlineData("ab\ncd1")]
    [InlineData("\u007fabcd")]
    [InlineData("ab\u200Bcd")]
    [InlineData("ab\u202Ecd")]
    [InlineData("ab\uD800cd")]
    [InlineData("")]
    public async Task Malformed_nicks_are_refused_and_not_stored(string nick)
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        foreach (var accept in new[] { false, true })
        {
            var answer = await host.Client.SetNickAsync(s, nick, accept);
            Assert.Equal("NICK_INVALID", answer.Response);
            Assert.Equal("", answer.Text("nick"));
        }
        Assert.Equal("", (await host.Client.LoginAnswerAsync(s.Uid)).Text("player", "nick"));
    }

    [Fact]
    public async Task A_huge_nick_is_refused_by_the_form_limits()
    {
        await using var host = (await TestHost.StartAsync(Backend.Sqlite))!;
        var s = await host.Client.LoginAsync();
        var answer = await host.Client.SetNickAsync(s, new string('a', 20_000) + "1", accept: true);
        Assert.NotEqual("NICK_VALIDATED", answer.Response);
        Assert.Equal("", (await host.Client.LoginAnswerAsync(s.Uid)).Text("player", "nick"));
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Nicks_are_stored_verbatim_and_unique_ignoring_case(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var client = host.Client;
        var mallory = await client.LoginAsync();
        var carol = await client.LoginAsync();
        const string sqlish = "';DROP TABLE p;--1";
        const string quoted = "Ro\"b'); --x";

        Assert.Equal("NICK_VALIDATED", (await client.SetNickAsync(mallory, sqlish, accept: true)).Response);
        (var seen, mallory) = await client.LoginAgainAsync(mallory);
        Assert.Equal(sqlish, seen.Text("player", "nick"));
        Assert.Equal("NICK_VALIDATED", (await client.SetNickAsync(carol, quoted, accept: true)).Response);
        Assert.Equal(quoted, (await client.LoginAgainAsync(carol)).Answer.Text("player", "nick"));

        // Same letters, other case: taken, whether asked or registered.
        var dave = await client.LoginAsync();
        Assert.Equal("NICK_DUPLICATED", (await client.SetNickAsync(dave, "';drop table P;--1", accept: false)).Response);
        Assert.Equal("NICK_DUPLICATED", (await client.SetNickAsync(dave, "rO\"B'); --X", accept: true)).Response);
        (seen, dave) = await client.LoginAgainAsync(dave);
        Assert.Equal("", seen.Text("player", "nick"));
        // One's own nick is free to oneself.
        Assert.Equal("NICK_AVAILABLE", (await client.SetNickAsync(mallory, sqlish.ToUpperInvariant(), accept: false)).Response);

        // The tables are intact: everyone still plays.
        Assert.Equal(10, await client.PlayThroughAsync(dave, 1, 1));
        Assert.Equal("ab-cd", (await client.SetNickAsync(dave, "ab-cd", accept: true)).Text("nick"));
    }

    public static IEnumerable<object[]> LookAlikes() =>
        from backend in new[] { Backend.Sqlite, Backend.Postgres }
        from pair in new[]
        {
            ("Jos\u00E9 1", "Jose\u0301 1"),     // composed and decomposed accent
            ("JOS\u00C9 1", "jose\u0301 1"),     // and another case
            ("\u00D1and\u00FA7", "N\u0303AND\u00DA7"),
            ("\u212Aate1", "kate1"),            // the Kelvin sign is a K
            ("Mi\u017Fs1", "MISS1"),             // long s
        }
        select new object[] { backend, pair.Item1, pair.Item2 };

    [BackendTheory]
    [MemberData(nameof(LookAlikes))]
    public async Task Nicks_that_look_the_same_cannot_both_be_registered(Backend backend, string first, string second)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var one = await host.Client.LoginAsync();
        var two = await host.Client.LoginAsync();
        (await host.Client.SetNickAsync(one, first, accept: true)).AssertWord("NICK_VALIDATED");
        (await host.Client.SetNickAsync(two, second, accept: false)).AssertWord("NICK_DUPLICATED");
        (await host.Client.SetNickAsync(two, second, accept: true)).AssertWord("NICK_DUPLICATED");
        (await host.Client.SetNickAsync(one, second, accept: false)).AssertWord("NICK_AVAILABLE");
    }

    [BackendTheory]
    [MemberData(nameof(TestHost.Backends), MemberType = typeof(TestHost))]
    public async Task Parallel_registrations_of_one_nick_give_it_to_one_player(Backend backend)
    {
        await using var host = await TestHost.StartAsync(backend, output: output);
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => host.Client.LoginAsync()));
        var answers = await Task.WhenAll(players.Select((p, i) => host.Client.SetNickAsync(p, i % 2 == 0 ? "Zorro99" : "ZORRO99", accept: true)));
        Assert.Single(answers, a => a.Response == "NICK_VALIDATED");
        Assert.Equal(19, answers.Count(a => a.Response == "NICK_DUPLICATED"));
    }
}
