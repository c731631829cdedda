using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// Shows the picture of the player's language (pictures with words in them) on the UI image of
/// its object or, without one, on its sprite renderer. A language without an entry blanks it.
/// </summary>
public sealed class UIImageLanguageSelector : Behaviour
{
    public List<UIImageLanguagePair> languageSpecificParametersSerialized = new();

    private Image? image;
    private SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image == null) spriteRenderer = GetComponent<SpriteRenderer>();
        UpdateImage();
        Subscribe(GameState.Instance.dataUpdated, UpdateImage);
    }

    public void UpdateImage()
    {
        var lang = GameState.Instance.SelectedLanguage;
        Sprite? sprite = null;
        foreach (var pair in languageSpecificParametersSerialized)
        {
            if (pair.language != lang) continue;
            sprite = pair.parameters;
            break;
        }
        if (image != null) image.Sprite = sprite;
        else if (spriteRenderer != null) spriteRenderer.Sprite = sprite;
    }
}
