using Nestward.Platform.Content;

namespace Nestward.Platform.Audio;

/// <summary>
/// The one setup call for audio content: after it, a field of type <see cref="AudioClip"/> in a
/// scene or template names a sound by its file in content/audio ("clip: jump").
/// </summary>
public static class AudioContent
{
    public static AudioLibrary Install(ContentDatabase content)
    {
        var library = new AudioLibrary(content);
        content.RegisterAsset(library.Find);
        return library;
    }
}
