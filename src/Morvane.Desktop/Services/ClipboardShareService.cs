using Morvane.Desktop.Rendering;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Raylib_cs;

namespace Morvane.Desktop.Services;

/// <summary>The desktop's share sheet: the link goes to the clipboard and a short toast says so.</summary>
internal sealed class ClipboardShareService : IShareService
{
    private readonly Func<string> language;

    public ClipboardShareService(Func<string> _language) { language = _language; }

    public void ShareLink(string _subject, string _text, string _url)
    {
        var link = string.IsNullOrWhiteSpace(_url) ? _text : _url;
        if (string.IsNullOrWhiteSpace(link)) return;
        Raylib.SetClipboardText(link);
        Log.Info("share: link copied to the clipboard");
        Toasts.Show(language() == "Spanish" ? "Enlace copiado al portapapeles" : "Link copied to the clipboard", Raylib.GetTime());
    }
}
