using Nestward.Platform.Core;

namespace Nestward.Platform.Content;

/// <summary>
/// A component whose fields name things only it can look up (a text key, a state, a device)
/// says at load whether they exist, for inactive objects too, so a popup's missing text is
/// found when its scene loads rather than when the popup first shows. A problem is thrown as
/// an <see cref="InvalidOperationException"/> (or a <see cref="ContentException"/>) and reported
/// with the scene file and the object's path.
/// </summary>
public interface IContentCheck
{
    void CheckContent(Engine engine);
}
