using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>A button that steps the player's language to the next supported one.</summary>
public sealed class LanguageChangeButton : Behaviour
{
    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"{Object.Path}: LanguageChangeButton needs a Button");
        button.OnClick.Add(ChangeLanguage);
    }

    public void ChangeLanguage()
    {
        var state = GameState.Instance;
        state.SelectedLanguage = Next(state.SelectedLanguage);
    }

    /// <summary>The language after <paramref name="current"/>; one outside the list steps to the first.</summary>
    public static LanguageCode Next(LanguageCode current)
    {
        var list = GameState.kCurrentlySupportedLanguages;
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (list[k] == current) { i = k; break; }
        return list[(i + 1) % list.Count];
    }

    protected override void OnDestroyed()
    {
        if (button != null && !button.IsDestroyed) button.OnClick.Remove(ChangeLanguage);
    }
}
