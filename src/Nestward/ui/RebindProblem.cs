/*
 * Gives the reason a RebindRefusal carries when a key is not bound.
 */
namespace Nestward.UI;

public enum RebindProblem
{
    NotAKey,
    Reserved,
    UsedByOther,
}
