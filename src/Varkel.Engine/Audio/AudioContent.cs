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
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, AudioClip>> Caches = new();

    public static void Register(ContentLibrary library)
    {
        library.RegisterConverter(typeof(AudioClip), static (v, ctx) => v.ValueKind == JsonValueKind.Null ? null : LoadClip(ctx.Library, PathOf(v)));
        library.RegisterConverter(typeof(AudioMixerGroup), static (v, ctx) =>
        {
            if (v.ValueKind == JsonValueKind.Null)
                return null;
            if (v.ValueKind != JsonValueKind.String)
                throw ContentContext.Fail("expected a mixer group name: \"Master\", \"Music\", \"Effects\" or \"Ambience\"");
            return AudioSystem.For(ctx.World).Mixer.FindGroup(v.GetString()!)
                ?? throw ContentContext.Fail($"no mixer group '{v.GetString()}' (there are Master, Music, Effects, Ambience)");
        });
        library.RegisterConverter(typeof(AudioMixer), static (v, ctx) => v.ValueKind == JsonValueKind.Null ? null : AudioSystem.For(ctx.World).Mixer);
    }

    /// <summary>The shared clip at "sounds/...", read from its file the first time.</summary>
    public static AudioClip LoadClip(ContentLibrary library, string path)
    {
        var cache = Caches.GetOrCreateValue(library);
        if (cache.TryGetValue(path, out AudioClip? clip))
            return clip;
        if (!path.StartsWith("sounds/", StringComparison.Ordinal) || path.Contains("..", StringComparison.Ordinal) || path.Contains('\\'))
            throw ContentContext.Fail($"'{path}' is not a path under sounds/");
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            throw ContentContext.Fail($"'{path}': sounds are .wav or .ogg files");
        string full = Path.Combine(library.Root, path);
        if (!File.Exists(full))
            throw ContentContext.Fail($"'{path}': file not found");
        if (!AudioFileInfo.TryRead(full, out float length, out int rate, out int channels, out string problem))
            throw ContentContext.Fail($"'{path}': {problem}");
        clip = new AudioClip(path, length, rate, channels);
        cache[path] = clip;
        return clip;
    }

    private static string PathOf(JsonElement v) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw ContentContext.Fail("expected a sound path such as \"sounds/door.wav\"");
}
