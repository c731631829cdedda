using Nestward.Platform.Core;
using Nestward.Platform.Services;
using Nestward.Platform.UI;

namespace Nestward.UI;

/// <summary>
/// A button that opens a web page. Only absolute http and https links are handed to the
/// platform's opener; anything else is refused with a warning, so content can never make the
/// game start a program or open a file. A <see cref="feedback"/> text says that the page is being
/// opened, or, when no browser could take it, gives the address to type in.
/// </summary>
[Needs(typeof(Button))]
public sealed class Href : Behaviour
{
    public string href = "";
    /// <summary>Where the player is told how the opening went; none keeps it silent.</summary>
    public Text? feedback;

    public const string kOpeningKey = "link_opening";
    public const string kFailedKey = "link_failed";

    private LinkOpening? opening;

    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>()!;
        Subscribe(button.OnClick, Open);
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
            Say(kFailedKey, "No browser could be opened. The page is {0}");
            return;
        }
        opening = opener.Open(link);
        if (opening.Failed) Failed();
        else Say(kOpeningKey, "Opening {0} in your browser…");
    }

    protected override void FrameUpdate()
    {
        if (opening != null && opening.Failed) Failed();
    }

    private void Failed()
    {
        opening = null;
        Say(kFailedKey, "No browser could be opened. The page is {0}");
    }

    private void Say(string key, string english)
    {
        if (feedback == null) return;
        var table = Engine.Factory is Platform.Content.ContentDatabase ? TextTable.Of(Engine) : null;
        var text = table != null && table.Has(key) ? table.Get(key) : english;
        feedback.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, href);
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
}
