using Morvane.Game.Online;

namespace Morvane.Game.Tests.Online;

public class SessionMaskTests
{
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
        Assert.Equal("plain", SessionMask.Mask("plain", ""));
    }
}
