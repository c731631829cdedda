using Nestward.Hints;
using Nestward.Input;
using Nestward.Platform.Core;

namespace Nestward.UI;

/// <summary>
/// The back key in the main menu asks before quitting: the own <see cref="EscapeAction"/> opens
/// the own <see cref="HintConfirmController"/>, and only a confirmed answer quits. The back key
/// again while the question is up closes it, as back closes every other popup.
/// </summary>
[Needs(typeof(EscapeAction))]
[Needs(typeof(HintConfirmController))]
public sealed class QuitScript : Behaviour
{
    private EscapeAction? escape;
    private HintConfirmController? confirm;

    protected override void Start()
    {
        escape = GetComponent<EscapeAction>()!;
        confirm = GetComponent<HintConfirmController>()!;
        Subscribe(escape.action, OnBack);
    }

    private void OnBack()
    {
        if (confirm == null) return;
        if (confirm.IsShown) confirm.Close();
        else confirm.Show(OnAnswer);
    }

    private void OnAnswer(bool quit)
    {
        if (quit) Engine.Quit(); // logs "Application quit called"
    }
}
