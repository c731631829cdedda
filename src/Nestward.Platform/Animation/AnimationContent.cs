using Nestward.Platform.Content;

namespace Nestward.Platform.Animation;

/// <summary>
/// The one setup call of animation content: after it, a component field of type
/// <see cref="AnimatorController"/> names a file of content/animators ("controller: bug"),
/// and a field of type <see cref="AnimationCurve"/> is written inline (see <see cref="AnimationCurveReader"/>).
/// </summary>
public static class AnimationContent
{
    /// <summary>The content subfolder of state machine files.</summary>
    public const string Folder = "animators";

    public static AnimatorControllerLibrary Install(ContentDatabase db)
    {
        var library = new AnimatorControllerLibrary(db);
        db.RegisterAsset<AnimatorController>(library.Get);
        db.RegisterValueParser<AnimationCurve>(AnimationCurveReader.Read);
        return library;
    }
}
