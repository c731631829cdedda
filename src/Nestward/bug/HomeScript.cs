using Nestward.Platform.Core;

namespace Nestward.Bug;

/// <summary>Marks the bug's home; the home's animator and its trigger tagged "Home" do the work.</summary>
public sealed class HomeScript : Behaviour
{
}
