using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// A button that opens a web page. Only absolute http and https links are handed to the
/// platform's opener; anything else is refused with a warning, so content can never make the
/// game start a program or open a file.
/// </summary>
public sealed class Href : Behaviour
{
    public string href = "";

    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{Object.Path}: Href needs a Button");
        button.OnClick.Add(Open);
    }

    public void Open()
    {
        if (!TryParseWebLink(href, out var link))
        {
            Log.Warning($"{Object.Path}: Href '{href}' is not an http or https link; nothing is opened");
            return;
        }
        var opener = Engine.Services.Get<ILinkOpener>();
        if (opener == null)
        {
            Log.Warning($"{Object.Path}: no link opener on this platform; '{href}' is not opened");
            return;
        }
        opener.Open(link);
    }

    public static bool TryParseWebLink(string text, out Uri link)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            link = uri;
            return true;
        }
        link = null!;
        return false;
    }

    protected override void OnDestroyed()
    {
        if (button != null && !button.IsDestroyed) button.OnClick.Remove(Open);
    }
}
