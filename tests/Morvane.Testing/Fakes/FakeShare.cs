/*
 * Records each shared link in call order for a test to read, opening nothing.
 */
using Morvane.Engine.Platform;

namespace Morvane.Testing;

public sealed class FakeShare : IShareService
{
    public List<(string subject, string text, string url)> shared { get; } = new();
    public void ShareLink(string _subject, string _text, string _url) => shared.Add((_subject, _text, _url));
}
