using System.Globalization;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The level's number and name at the top of the screen, in the player's language: "Level 2 ·
/// Up the board" from the texts "level_number" and "level_name_N" (the name is left out for a
/// level that has none yet). Follows a change of language.
/// </summary>
public sealed class LevelTitle : Behaviour
{
    public const string kNumberKey = "level_number";
    public const string kNamePrefix = "level_name_";

    private Text? text;
    private LevelManager? level;

    protected override void Start()
    {
        text = GetComponent<Text>();
        level = LevelManager.Find(Engine);
        Subscribe(GameState.Instance.dataUpdated, Show);
        Show();
    }

    private void Show()
    {
        if (text == null || level == null) return;
        uint n = level.level_id + 1;
        var table = Engine.Factory is Platform.Content.ContentDatabase ? TextTable.Of(Engine) : null;
        string number = table != null && table.Has(kNumberKey) ? table.Get(kNumberKey) : "Level {0}";
        string title = string.Format(CultureInfo.InvariantCulture, number, n);
        string nameKey = kNamePrefix + n.ToString(CultureInfo.InvariantCulture);
        if (table != null && table.Has(nameKey)) title += " · " + table.Get(nameKey);
        text.Value = title;
    }
}
