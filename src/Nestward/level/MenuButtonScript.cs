using System.Globalization;
using Nestward.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.Rendering;
using Nestward.Platform.UI;
using Nestward.Progress;

namespace Nestward.Level;

/// <summary>
/// A level button of a chamber menu. Its first child's text is the level's number (from 1), its
/// second child the lock mark, the children from the third on the fly marks. Locked levels show
/// the lock and cannot be pressed; earned flies show opaque.
/// </summary>
public sealed class MenuButtonScript : Behaviour
{
    public const int LockChild = 1;
    public const int FirstFlyMarkChild = 2;

    /// <summary>The picture of an earned fly.</summary>
    public Sprite? flyOpaque;
    /// <summary>When set, the button loads this scene instead of its level.</summary>
    public string scene = "";

    private uint level;

    public uint Level => level;

    protected override void Start()
    {
        var numberText = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<Text>() : null;
        if (numberText == null) throw new InvalidOperationException($"{Object.Path}: the first child of a level button needs a Text with the level's number");
        if (!uint.TryParse(numberText.Value, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level == 0)
            throw new InvalidOperationException($"{Object.Path}: '{numberText.Value}' is not a level number from 1");
        var stored = GameState.Instance[0, level - 1];
        // A level not built yet shows as locked rather than offering a load that cannot happen.
        bool unlocked = stored.ArePreviousLevelsPassed && SceneTree.LevelExists(Engine, 0, level - 1);
        if (Transform.ChildCount > LockChild) Transform.GetChild(LockChild).Object.SetActive(!unlocked);
        numberText.Object.SetActive(unlocked);
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = unlocked;
        uint flies = stored.FlyBonus;
        for (int k = 0; k < flies; k++)
        {
            int child = k + FirstFlyMarkChild;
            if (child >= Transform.ChildCount)
                throw new InvalidOperationException($"{Object.Path}: level {level} has {flies} flies stored but the button has only {Transform.ChildCount - FirstFlyMarkChild} fly marks");
            var mark = Transform.GetChild(child).Object.GetComponent<Image>();
            if (mark != null) mark.Sprite = flyOpaque;
        }
    }

    public void OnClick()
    {
        var loader = LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered");
        if (string.IsNullOrEmpty(scene)) loader.LoadLevel(0, (int)level - 1);
        else loader.LoadScenes(new[] { scene });
        SoundManager.Instance.PlayUISound();
    }
}
