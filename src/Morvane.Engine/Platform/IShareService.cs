namespace Morvane.Engine.Platform;

/// <summary>The system's share sheet for a link.</summary>
public interface IShareService
{
    void ShareLink(string _subject, string _text, string _url);
}
