using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.Level;

/// <summary>
/// Ends a chamber's cartoon: any press anywhere, or the cartoon's last animation event, starts
/// the first level. Every further press before the load completes asks again.
/// </summary>
public sealed class LoadLevelOnAnimationEnd : Behaviour
{

    private CSStyleEventsStandaloneInputModule? module;

    protected override void Start()
    {
        module = Engine.Find(SceneNames.EventSystem)?.GetComponent<CSStyleEventsStandaloneInputModule>()
            ?? throw new InvalidOperationException($"{Object.Path}: no CSStyleEventsStandaloneInputModule on a scene object named '{SceneNames.EventSystem}'");
        module.CSPressed += OnPressed;
    }

    protected override void OnDestroyed()
    {
        if (module != null) module.CSPressed -= OnPressed;
    }

    private void OnPressed(CSPointerEventData data) => LoadLevelOnAnimation();

    public void LoadLevelOnAnimation()
    {
        var loader = LevelLoaderScript.Instance ?? throw new InvalidOperationException($"{Object.Path}: no LevelLoaderScript is registered");
        loader.LoadLevel(0, 0);
    }
}
