using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// A button that steps the player's language through the supported ones: <see cref="step"/> 1
/// goes to the next, -1 to the one before, both wrapping around the list.
/// </summary>
[Needs(typeof(Button))]
public sealed class LanguageChangeButton : Behaviour
{
    /// <summary>1 for the next language, -1 for the previous one.</summary>
    public int step = 1;

    private Button? button;

    protected override void Start()
    {
        if (step is not (1 or -1))
            throw new InvalidOperationException($"{Object.Path}: LanguageChangeButton step is {step}; it must be 1 (next) or -1 (previous)");
        button = GetComponent<Button>()!;
        Subscribe(button.OnClick, ChangeLanguage);
    }

    public void ChangeLanguage() => Change(step);

    /// <summary>Steps the player's language by <paramref name="by"/> places in the supported list.</summary>
    public static void Change(int by)
    {
        var state = GameState.Instance;
        state.SelectedLanguage = Step(state.SelectedLanguage, by);
    }

    /// <summary>The language after <paramref name="current"/>; one outside the list steps to the first.</summary>
    public static LanguageCode Next(LanguageCode current) => Step(current, 1);

    /// <summary>The language before <paramref name="current"/>; one outside the list steps to the last.</summary>
    public static LanguageCode Previous(LanguageCode current) => Step(current, -1);

    private static LanguageCode Step(LanguageCode current, int by)
    {
        var list = GameState.kCurrentlySupportedLanguages;
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (list[k] == current) { i = k; break; }
        // Outside the list, stepping forward starts at the first entry and back at the last.
        if (i < 0) i = by > 0 ? -1 : 0;
        return list[((i + by) % list.Count + list.Count) % list.Count];
    }
}
