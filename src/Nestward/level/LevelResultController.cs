using Nestward.Platform.Audio;
using Nestward.Platform.Core;
using Nestward.Platform.UI;
using Nestward.Progress;
using Nestward.UI;

namespace Nestward.Level;

/// <summary>
/// The result panel's holder: when the level's end animation has played it shows the bug at
/// home with the flies earned, or the dead bug, plays the result sound and opens its popup
/// through the scene's popup stack (which pauses the level).
/// </summary>
public sealed class LevelResultController : Behaviour
{
    public const string SuccessBugName = "SuccessBug";
    public const string DiedBugName = "DiedBug";
    public const string SuccessTextName = "SuccessText";
    public const string FailTextName = "FailText";
    public const string FlyesBonusName = "FlyesBonus";
    /// <summary>Images before this index in the fly row are its empty slots; from it on the earned flies.</summary>
    public const int FirstEarnedFlyImage = 3;

    private SceneObject? success_bug;
    private SceneObject? died_bug;
    private SceneObject? successed_text;
    private SceneObject? failed_text;
    private LevelManager? levelManager;
    private readonly List<Image> result_popup_flyes = new();
    private AudioSource? audioSource;

    protected override void Start()
    {
        levelManager = LevelManager.Find(Engine);
        if (levelManager != null) Subscribe(levelManager.LevelEndAnimationShown, ShowLevelResult);
        var content = Transform.ChildCount > 0 ? Transform.GetChild(0).Object
            : throw new InvalidOperationException($"{Object.Path}: the result panel's content must be its first child");
        success_bug = SceneTree.FindDescendant(content, SuccessBugName);
        died_bug = SceneTree.FindDescendant(content, DiedBugName);
        successed_text = SceneTree.FindDescendant(content, SuccessTextName);
        failed_text = SceneTree.FindDescendant(content, FailTextName);
        result_popup_flyes.Clear();
        SceneTree.FindDescendant(content, FlyesBonusName)?.GetComponentsInChildren(result_popup_flyes, true);
        for (int i = FirstEarnedFlyImage; i < result_popup_flyes.Count; i++) result_popup_flyes[i].Color = Color.Clear;
        audioSource = GetComponent<AudioSource>();
        // The popup pauses the level, and with it the listener; the result must still sound.
        if (audioSource != null) audioSource.IgnoreListenerPause = true;
    }

    public void ShowLevelResult(LevelData data)
    {
        if (data.isPassed)
        {
            success_bug?.SetActive(true);
            for (int i = 0; i < data.flyBonus; i++)
            {
                int image = i + FirstEarnedFlyImage;
                if (image < result_popup_flyes.Count) result_popup_flyes[image].Color = Color.White;
            }
            successed_text?.SetActive(true);
        }
        else
        {
            died_bug?.SetActive(true);
            failed_text?.SetActive(true);
        }
        audioSource?.Play();
        var popup = GetComponentInChildren<Popup>(true)
            ?? throw new InvalidOperationException($"{Object.Path}: the result panel has no Popup among its children");
        var controller = Engine.Find(SceneNames.PopupController)?.GetComponent<PopupController>()
            ?? throw new InvalidOperationException($"{Object.Path}: no PopupController on a scene object named '{SceneNames.PopupController}'");
        controller.ShowPopup(popup);
    }
}
