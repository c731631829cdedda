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
/// the lock; pressed, they shake and the menu's <see cref="lockedNotice"/> says why, rather than
/// doing nothing. Earned flies show opaque.
/// </summary>
public sealed class MenuButtonScript : Behaviour
{
    public const int LockChild = 1;
    public const int FirstFlyMarkChild = 2;

    /// <summary>The picture of an earned fly.</summary>
    public Sprite? flyOpaque;
    /// <summary>When set, the button loads this scene instead of its level.</summary>
    public string scene = "";
    /// <summary>Where a locked level says why it is locked; by default the menu's text object named "LockedNotice".</summary>
    public Text? lockedNotice;
    public const string kLockedNoticeName = "LockedNotice";

    public const string kLockedKey = "menu_level_locked";
    public const string kNotBuiltKey = "menu_level_not_built";
    private const float ShakeSeconds = 0.35f, ShakeAmplitude = 14f, ShakeWaves = 4f;

    private uint level;
    private bool unlocked, built, passed;
    private RoutineHandle? shake;

    public uint Level => level;
    public bool IsUnlocked => unlocked;
    public bool IsPassed => passed;

    protected override void Start()
    {
        var numberText = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<Text>() : null;
        if (numberText == null) throw new InvalidOperationException($"{Object.Path}: the first child of a level button needs a Text with the level's number");
        if (!uint.TryParse(numberText.Value, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level == 0)
            throw new InvalidOperationException($"{Object.Path}: '{numberText.Value}' is not a level number from 1");
        var stored = GameState.Instance[0, level - 1];
        // A level not built yet shows as locked rather than offering a load that cannot happen.
        built = SceneTree.LevelExists(Engine, 0, level - 1);
        unlocked = stored.ArePreviousLevelsPassed && built;
        passed = GameState.Instance.Record.levelData[0, level - 1].isPassed;
        // The first level not passed is the one a player most likely opens from here.
        if (unlocked && !passed && string.IsNullOrEmpty(scene)) LevelLoaderScript.PrepareLevel(Engine, 0, (int)level - 1);
        if (Transform.ChildCount > LockChild) Transform.GetChild(LockChild).Object.SetActive(!unlocked);
        numberText.Object.SetActive(unlocked);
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
        if (!unlocked)
        {
            RefuseLocked();
            return;
        }
        var loader = LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered");
        if (string.IsNullOrEmpty(scene)) loader.LoadLevel(0, (int)level - 1);
        else loader.LoadScenes(new[] { scene });
        SoundManager.Instance.PlayUISound();
    }

    private void RefuseLocked()
    {
        lockedNotice ??= Engine.Find(kLockedNoticeName)?.GetComponent<Text>();
        if (lockedNotice != null)
        {
            var table = Engine.Factory is Platform.Content.ContentDatabase ? UI.TextTable.Of(Engine) : null;
            string key = built ? kLockedKey : kNotBuiltKey;
            string text = table != null && table.Has(key) ? table.Get(key)
                : built ? "Pass level {0} first to open level {1}" : "Level {1} is not ready yet";
            lockedNotice.Value = string.Format(CultureInfo.InvariantCulture, text, level - 1, level);
        }
        if (shake != null) StopRoutine(shake);
        // With less motion asked for the notice and the sound say it alone.
        shake = UI.ReducedMotion.In(Engine) ? null : StartRoutine(Shake());
        SoundManager.Instance.PlayUISound();
    }

    private System.Collections.IEnumerator Shake()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) yield break;
        var rest = rect.AnchoredPosition;
        for (float t = 0; t < ShakeSeconds; t += Time.UnscaledDeltaTime)
        {
            float fade = 1f - t / ShakeSeconds;
            rect.AnchoredPosition = rest + new System.Numerics.Vector2(MathF.Sin(t / ShakeSeconds * ShakeWaves * 2f * MathF.PI) * ShakeAmplitude * fade, 0);
            yield return null;
        }
        rect.AnchoredPosition = rest;
        shake = null;
    }
}
