/*
 * Checks that session tokens are removed from text by SessionMask, and that AnswerText copes with
 * broken bodies. Masking works in two ways: by the hash_session key, whatever its value, and by a
 * known token passed as second argument, wherever it stands. Fixed examples pin the exact output,
 * then cut and random bodies go through parsing and masking together.
 */
using Morvane.Game.Online;

namespace Morvane.Game.Tests.Online;

public class SessionMaskTests
{
    /// <summary>
    /// The whole value gives way to a quoted mask, even a number or an object. A value cut off
    /// midway gains a closing quote, and a key spelled with an escaped underscore still counts.
    /// </summary>
    [Theory]
    [InlineData("{\"response\":\"OK\",\"player\":{\"hash_session\":\"abc123\",\"id\":4}}", "{\"response\":\"OK\",\"player\":{\"hash_session\":\"****\",\"id\":4}}")]
    [InlineData("{\"hash_session\" : \"a\\\"b\",\"x\":1}", "{\"hash_session\" : \"****\",\"x\":1}")]
    [InlineData("{\"hash_session\":12345}", "{\"hash_session\":\"****\"}")]
    [InlineData("{\"player\":{\"hash_session\":\"abc", "{\"player\":{\"hash_session\":\"****\"")]
    [InlineData("{\"hash\\u005fsession\":\"abc\"}", "{\"hash\\u005fsession\":\"****\"}")]
    [InlineData("{\"a\":[{\"hash_session\":\"x\"},{\"hash_session\":\"y\"}]}", "{\"a\":[{\"hash_session\":\"****\"},{\"hash_session\":\"****\"}]}")]
    [InlineData("{\"hash_session\":{\"nested\":\"secret\"}}", "{\"hash_session\":\"****\"}")]
    [InlineData("{\"response\":\"OK\"}", "{\"response\":\"OK\"}")]
    [InlineData("", "")]
    public void Every_hash_session_value_is_masked(string _body, string _masked)
    {
        Assert.Equal(_masked, SessionMask.Mask(_body));
    }

    [Fact]
    public void The_live_token_is_masked_wherever_it_appears()
    {
        Assert.Equal("error near **** here", SessionMask.Mask("error near deadbeef01 here", "deadbeef01"));
        // An empty token must leave the text as it is, since an empty string matches at every
        // position.
        Assert.Equal("plain", SessionMask.Mask("plain", ""));
    }
}

public class AnswerReadingRobustnessTests
{
    [Fact]
    public void Random_and_cut_bodies_never_throw_and_never_keep_a_token_after_its_key()
    {
        // The fixed seed repeats the same bodies, so a failure can be reproduced.
        var random = new Random(20261223);
        const string whole = "{\"response\":\"OK\",\"player\":{\"id\":7,\"hash_session\":\"c0ffeec0ffeec0ffee\",\"nick\":\"A\\u00f1a\"},\"urls\":[{\"web\":\"https://w/\"}]}";
        for (int cut = 0; cut <= whole.Length; cut++)
        {
            var body = whole[..cut];
            using var doc = AnswerText.ParseObject(body);
            var masked = SessionMask.Mask(body);
            // Up to this index the cut body holds nothing of the token; beyond it, even a partial
            // value without its closing quote must be masked.
            if (cut > whole.IndexOf("c0ffee", StringComparison.Ordinal)) Assert.DoesNotContain("c0ffee", masked);
        }
        // Contains no c or f, so the token can only come from the insertion below. The emoji is
        // two chars drawn separately, which also yields lone surrogates.
        const string alphabet = "{}[]\":,\\ue0.-+1aOKhash_session \t\n\u00e9\ud83d\ude00";
        for (int i = 0; i < 2000; i++)
        {
            var chars = new char[random.Next(0, 60)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[random.Next(alphabet.Length)];
            var body = "{" + new string(chars) + (i % 3 == 0 ? "c0ffee" : "") + new string(chars.Reverse().ToArray());
            using var doc = AnswerText.ParseObject(body);
            // ParseObject gives null for text it cannot use, and the using statement above accepts
            // that.
            if (doc != null)
            {
                _ = AnswerText.Response(doc);
                _ = AnswerText.TryInt(doc.RootElement, "id", out _);
            }
            // The token is passed in because in random text it need not follow its key.
            Assert.DoesNotContain("c0ffee", SessionMask.Mask(body, "c0ffee"));
        }
    }
}
