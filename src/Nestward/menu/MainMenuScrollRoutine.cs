/*
 * Moves the scroll value linearly to a door, one notification per frame, whenever the arbiter
 * hands it control. Losing control stops it midway, and getting control again replaces the glide
 * under way.
 */
using System.Collections;
using Nestward.Platform.Core;

namespace Nestward.Menu;

/// <summary>The glide that settles the door row on a door in a third of a second of real time.</summary>
public sealed class MainMenuScrollRoutine : Behaviour, IMenuScrollNotificator
{
    /// <summary>Glide progress per second: the glide lasts 1 / this.</summary>
    public const float GlideSpeed = 3f;

    private RoutineHandle? routine;
    private MainMenuScrollObserverable? observerable;

    public MainMenuScrollObserverable.NotificatorTypes type => MainMenuScrollObserverable.NotificatorTypes.Routine;

    public bool IsGliding => routine != null;

    protected override void Wake() => observerable = GetComponent<MainMenuScrollObserverable>();

    public void OnGetControl(float value, int destination)
    {
        Stop();
        routine = StartRoutine(Glide(value, destination));
    }

    public void OnLoseControl() => Stop();

    private void Stop()
    {
        if (routine != null) StopRoutine(routine);
        routine = null;
    }

    private IEnumerator Glide(float from, int to)
    {
        observerable ??= GetComponent<MainMenuScrollObserverable>();
        float t = 0f;
        while (t <= 1f)
        {
            float v = from + (to - from) * t;
            // On the way the destination is the door nearest to v, not the final one: from 1 to 3,
            // t = 0.25 reports 1.5 and door 2.
            observerable!.NotifyOnValueChange(this, v, (int)(v + 0.5f));
            yield return null;
            t += Time.UnscaledDeltaTime * GlideSpeed;
        }
        // Frame steps rarely hit t = 1 exactly, so this last call lands the row precisely on the
        // door.
        observerable!.NotifyOnValueChange(this, to, to);
        routine = null;
    }
}
