/*
 * Pins how a callback list treats edits made by one of its own callbacks during an invoke: a
 * removal counts at once, while an addition waits for the following invoke.
 */
using Nestward.Platform.Core;

namespace Nestward.Tests.Core;

public sealed class CallbackListTests
{
    [Fact]
    public void Callbacks_run_in_subscription_order_and_changes_during_invoke_apply_from_the_next_invoke()
    {
        var list = new CallbackList<int>();
        var log = new List<string>();
        Action<int>? second = null;
        // Invoke(1) logs only first1, because second is removed before its turn and Late joins too
        // late to run.
        void First(int v) { log.Add($"first{v}"); list.Remove(second!); list.Add(Late); }
        void Late(int v) => log.Add($"late{v}");
        second = v => log.Add($"second{v}");
        list.Add(First);
        list.Add(second);
        list.Invoke(1);
        list.Remove(First);
        list.Invoke(2);
        Assert.Equal(new[] { "first1", "late2" }, log);
    }
}
