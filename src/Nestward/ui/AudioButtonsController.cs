using Nestward.Input;
using Nestward.Platform.Core;
using Nestward.Progress;

namespace Nestward.UI;

/// <summary>
/// The sound and music switches of the settings panel. They show the stored settings without
/// calling back, so reflecting a value never writes it again; the player's switch writes it.
/// </summary>
public sealed class AudioButtonsController : Behaviour
{
    public const string kSoundButtonName = "ButtonSound";
    public const string kMusicButtonName = "ButtonMusic";

    private ToggleButton? soundsButton;
    private ToggleButton? musicButton;

    protected override void Start()
    {
        soundsButton = Toggle(kSoundButtonName);
        musicButton = Toggle(kMusicButtonName);
        UpdateToggled();
        Subscribe(GameState.Instance.dataUpdated, UpdateToggled);
        soundsButton.onToggled.Add(OnSoundsToggled);
        musicButton.onToggled.Add(OnMusicToggled);
    }

    private ToggleButton Toggle(string child) =>
        Transform.Find(child)?.Object.GetComponent<ToggleButton>()
        ?? throw new InvalidOperationException($"{Object.Path}: AudioButtonsController needs a child '{child}' with a ToggleButton");

    public void UpdateToggled()
    {
        var state = GameState.Instance;
        soundsButton?.Set(state.SoundsEnabled, false, true);
        musicButton?.Set(state.MusicEnabled, false, true);
    }

    private void OnSoundsToggled(bool on) => GameState.Instance.SoundsEnabled = on;
    private void OnMusicToggled(bool on) => GameState.Instance.MusicEnabled = on;
}
