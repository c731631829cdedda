using Nestward.Platform.Content;

namespace Nestward.Platform.Audio;

/// <summary>
/// The one setup call for audio content: after it, a field of type <see cref="AudioClip"/> in a
/// scene or template names a sound by its file in content/audio ("clip: jump"). When the library
/// makes its clips in the background, a scene about to be built starts every clip it names, so
/// a level's music is synthesised while the rest of the level loads.
/// </summary>
public static class AudioContent
{
    public static AudioLibrary Install(ContentDatabase content)
    {
        var library = new AudioLibrary(content);
        content.RegisterAsset(library.Find);
        content.BeforeSceneBuild += names => library.Prepare(names);
        return library;
    }
}
