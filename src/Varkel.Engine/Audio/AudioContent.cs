/*
 * Turns the audio fields of level data into clips, mixer groups and the world's mixer. Register
 * installs the converters; the clip one calls LoadClip, which checks the path, reads the sound's
 * length and format, and asks CaptionOf for its caption. Clips and captions are remembered
 * separately for each ContentLibrary, and the metadata file is read when the first caption is
 * needed.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Varkel.Engine.Content;

namespace Varkel.Engine.Audio;

/// <summary>
/// Teaches the level-data loader the audio field types: an AudioClip is a path such as
/// "sounds/door.wav" (loaded once per library), an AudioMixerGroup is a group name ("Master", "Music",
/// "Effects", "Ambience") and an AudioMixer is the world's mixer (any name).
/// </summary>
public static class AudioContent
{
    /// <summary>The sounds' metadata, beside the sounds folder: {"sounds/door.wav": {"caption": "a door slams"}}.</summary>
    public const string MetadataFile = "sounds.json";

    /// <summary>
    /// Both tables hold the library weakly and compare it by reference, so an entry does not keep a
    /// library alive and two libraries never share clips.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, AudioClip>> Caches = new();
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, string>> Captions = new();

    public static void Register(ContentLibrary library)
    {
        library.RegisterConverter(typeof(AudioClip), static (v, ctx) => v.ValueKind == JsonValueKind.Null ? null : LoadClip(ctx.Library, PathOf(v)));
        library.RegisterConverter(typeof(AudioMixerGroup), static (v, ctx) =>
        {
            if (v.ValueKind == JsonValueKind.Null)
                return null;
            if (v.ValueKind != JsonValueKind.String)
                throw ContentContext.Fail("expected a mixer group name: \"Master\", \"Music\", \"Effects\" or \"Ambience\"");
            // Looked up in the mixer of the world being loaded, so the same name gives a different
            // world its own group.
            return AudioSystem.For(ctx.World).Mixer.FindGroup(v.GetString()!)
                ?? throw ContentContext.Fail($"no mixer group '{v.GetString()}' (there are Master, Music, Effects, Ambience)");
        });
        // Only null is told apart here; any other value, whatever its kind, gives the world's
        // mixer.
        library.RegisterConverter(typeof(AudioMixer), static (v, ctx) => v.ValueKind == JsonValueKind.Null ? null : AudioSystem.For(ctx.World).Mixer);
    }

    /// <summary>The shared clip at "sounds/...", read from its file the first time.</summary>
    public static AudioClip LoadClip(ContentLibrary library, string path)
    {
        var cache = Caches.GetOrCreateValue(library);
        // A hit skips the checks below, which is sound because a clip is stored only after passing
        // them all; a path that failed is tried afresh next time.
        if (cache.TryGetValue(path, out AudioClip? clip))
            return clip;
        // Tested before the path is joined to the root, since Path.Combine drops the root when
        // given an absolute path. Any ".." is refused, even inside a name such as
        // "sounds/a..b.wav".
        if (!path.StartsWith("sounds/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || path.Contains('\\'))
            throw ContentContext.Fail($"'{path}' is not a path under sounds/");
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            throw ContentContext.Fail($"'{path}': sounds are .wav or .ogg files");
        string full = Path.Combine(library.Root, path);
        if (!File.Exists(full))
            throw ContentContext.Fail($"'{path}': file not found");
        if (!AudioFileInfo.TryRead(full, out float length, out int rate, out int channels, out string problem))
            throw ContentContext.Fail($"'{path}': {problem}");
        // The caption is fetched before the clip is cached, so damaged metadata stops any new clip
        // from loading, even one it does not mention.
        clip = new AudioClip(path, length, rate, channels) { Caption = CaptionOf(library, path) };
        cache[path] = clip;
        return clip;
    }

    /// <summary>The caption the metadata file gives a sound, or empty; a damaged metadata file fails the load that reads it.</summary>
    public static string CaptionOf(ContentLibrary library, string path)
    {
        if (!Captions.TryGetValue(library, out Dictionary<string, string>? captions))
        {
            // If this throws, nothing is stored and the next call reads the file again; once it
            // succeeds, later edits to the file go unseen by this library.
            captions = ReadMetadata(library);
            Captions.AddOrUpdate(library, captions);
        }
        return captions.TryGetValue(path, out string? caption) ? caption : "";
    }

    /// <summary>For the content check: reads the metadata file, a damaged one as a <see cref="ContentException"/>.</summary>
    public static void CheckMetadata(ContentLibrary library)
    {
        try
        {
            // Called for the reading it triggers, and the caption is dropped. Captions already
            // held for this library are not read again.
            CaptionOf(library, "");
        }
        catch (ValueException ex)
        {
            throw new ContentException(ex.Message);
        }
    }

    private static Dictionary<string, string> ReadMetadata(ContentLibrary library)
    {
        var captions = new Dictionary<string, string>(StringComparer.Ordinal);
        string full = Path.Combine(library.Root, MetadataFile);
        // Metadata is optional: without the file an empty map is cached and each caption comes
        // back empty.
        if (!File.Exists(full))
            return captions;
        // Parsing runs only if the text was read, so the message carries the reason from whichever
        // step failed.
        if (!JsonReading.TryReadText(full, out string? text, out string? problem) || !JsonReading.TryParse(text!, out JsonDocument? doc, out problem))
            throw ContentContext.Fail($"'{MetadataFile}': {problem}");
        using (doc)
        {
            if (doc!.RootElement.ValueKind != JsonValueKind.Object)
                throw ContentContext.Fail($"'{MetadataFile}': expected an object of sound paths");
            foreach (JsonProperty sound in doc.RootElement.EnumerateObject())
            {
                // An entry whose sound file is gone fails the whole metadata file, so removing or
                // renaming a sound means editing its entry too.
                if (!sound.Name.StartsWith("sounds/", StringComparison.Ordinal) || sound.Name.Contains("..", StringComparison.Ordinal) || !File.Exists(Path.Combine(library.Root, sound.Name)))
                    throw ContentContext.Fail($"'{MetadataFile}': '{sound.Name}' is not a sound file under sounds/");
                if (sound.Value.ValueKind != JsonValueKind.Object)
                    throw ContentContext.Fail($"'{MetadataFile}': '{sound.Name}' needs an object such as {{\"caption\": \"...\"}}");
                foreach (JsonProperty field in sound.Value.EnumerateObject())
                {
                    if (field.Name != "caption" || field.Value.ValueKind != JsonValueKind.String)
                        throw ContentContext.Fail($"'{MetadataFile}': '{sound.Name}' has '{field.Name}', but a sound carries only a \"caption\" text");
                    // An empty object passes and adds no caption; if "caption" is repeated, the
                    // last one wins. The strings stay valid after the document is disposed.
                    captions[sound.Name] = field.Value.GetString()!;
                }
            }
        }
        return captions;
    }

    private static string PathOf(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ContentContext.Fail("expected a sound path such as \"sounds/door.wav\"");
}
