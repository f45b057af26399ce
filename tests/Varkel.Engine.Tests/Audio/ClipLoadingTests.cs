/*
 * Checks how sound files become AudioClip objects, both loaded directly through AudioContent and
 * by way of a scene. Every test works in its own temporary content root, where Wav and Ogg write
 * just enough of a file for its length, rate and channels to be read. A ContentLibrary opened on
 * that root is then used alone or given to a HeadlessHost that loads the scene "Room". Files must
 * be written before the load that reads them. The failure tests look for the reason in the
 * message, and the last test reads the shipped sounds instead.
 */
using System.Buffers.Binary;
using System.Text;
using Varkel.Engine.Audio;
using Varkel.Engine.Content;
using Varkel.Engine.Hosting;

namespace Varkel.Engine.Tests.Audio;

public sealed class ClipLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case a folder
    /// of its own and parallel runs cannot meet.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "varkel-audio-" + Guid.NewGuid().ToString("N"));

    public ClipLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), """{"scenes": ["Room"]}""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Builds a PCM WAV file whose samples are all zero; only the header fields matter to these
    /// tests. With 8000 Hz, one channel, one byte and 4000 frames the data is 4000 bytes, the file
    /// 4044, and the length 4000 / 8000 = 0.5 seconds.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bytesPerSample, int frames)
    {
        int data = frames * channels * bytesPerSample;
        var b = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out the first eight bytes, so it is the 44-byte header minus 8,
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second; dividing the data size by it gives the length, so it has to agree with
        // rate, channels and sample size.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)(bytesPerSample * 8));
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, then a last page with the sample count.</summary>
    private static byte[] Ogg(int rate, int channels, long samples)
    {
        var ms = new MemoryStream();
        // Writes one page holding one packet. The checksum, serial number and flags stay zero, so
        // the result suits a reader of headers but not a full decoder.
        void Page(long granule, byte[] packet)
        {
            var header = new byte[27];
            Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
            // One segment, whose length is the single byte written after the header. That works
            // only for packets shorter than 255 bytes; the two used here have 30 and 8.
            header[26] = 1;
            ms.Write(header);
            ms.WriteByte((byte)packet.Length);
            ms.Write(packet);
        }
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        // The four version bytes between the word "vorbis" and the channel count are left at zero.
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        Page(0, id);
        // The packet's content is filler; the page is there for its position value, the total
        // number of samples.
        Page(samples, new byte[8]);
        return ms.ToArray();
    }

    /// <summary>
    /// The second and third rows hold the same 529,200 bytes of samples, yet only the 12-second one
    /// streams, so length decides and not file size. The rows do not fix the limit itself, only
    /// that it lies between 3 and 12 seconds.
    /// </summary>
    [Theory]
    [InlineData(8000, 1, 1, 4000, 0.5f, false)]
    [InlineData(44100, 2, 2, 44100 * 3, 3f, false)]
    [InlineData(22050, 1, 2, 22050 * 12, 12f, true)]
    public void A_wav_clip_knows_its_length_and_long_ones_stream(int rate, int channels, int bytes, int frames, float length, bool streamed)
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "a.wav"), Wav(rate, channels, bytes, frames));
        var library = new ContentLibrary(root);

        AudioClip clip = AudioContent.LoadClip(library, "sounds/a.wav");

        Assert.Equal(length, clip.Length, 4);
        Assert.Equal((rate, channels, streamed), (clip.SampleRate, clip.Channels, clip.Streamed));
    }

    [Fact]
    public void An_ogg_clip_takes_its_length_from_the_last_page()
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "theme.ogg"), Ogg(48000, 2, 48000L * 95));
        var library = new ContentLibrary(root);

        AudioClip clip = AudioContent.LoadClip(library, "sounds/theme.ogg");

        // 48000 x 95 samples at 48000 per second make 95 seconds.
        Assert.Equal(95f, clip.Length, 3);
        Assert.True(clip.Streamed);
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void A_scene_names_its_clip_and_group_and_gets_the_shared_clip()
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "hum.wav"), Wav(8000, 1, 1, 8000));
        File.WriteAllText(Path.Combine(root, "scenes", "Room.json"), """
            {"objects": [
              {"name": "Hum", "components": [{"type": "AudioSource", "clip": "sounds/hum.wav", "outputAudioMixerGroup": "Ambience", "loop": true}]},
              {"name": "Hum2", "components": [{"type": "AudioSource", "clip": "sounds/hum.wav", "playOnAwake": false}]}
            ]}
            """);
        var library = new ContentLibrary(root);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });

        Assert.True(host.LoadScene("Room"));
        host.Step(2);

        var first = host.World.Find("Hum")!.GetComponent<AudioSource>()!;
        var second = host.World.Find("Hum2")!.GetComponent<AudioSource>()!;
        // Both objects must hold the very same instance, not two equal clips, so a sound used in
        // many places is loaded once.
        Assert.Same(first.clip, second.clip);
        Assert.Equal("Ambience", first.outputAudioMixerGroup!.Name);
        // The first object leaves playOnAwake out and starts by itself; the second turns it off
        // and stays silent.
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.Equal(1f, first.clip!.Length, 4);
    }

    [Fact]
    public void Persistent_music_plays_on_through_scene_loads_while_scene_sounds_stop()
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "hum.wav"), Wav(8000, 1, 1, 8000));
        File.WriteAllText(Path.Combine(root, "scenes", "Room.json"), """
            {"objects": [{"name": "Hum", "components": [{"type": "AudioSource", "clip": "sounds/hum.wav", "outputAudioMixerGroup": "Ambience", "loop": true}]}]}
            """);
        using var host = new HeadlessHost(new HeadlessOptions { Content = new ContentLibrary(root) });
        Assert.True(host.LoadScene("Room"));
        host.Step();
        // Made in memory with a stated length; no such file is written in this test, and the
        // silent output needs none.
        var music = new AudioClip("sounds/theme.ogg", 120f);
        var go = host.World.CreateObject("Music");
        var source = go.AddComponent<AudioSource>();
        source.clip = music;
        source.outputAudioMixerGroup = AudioSystem.For(host.World).Mixer.Music;
        source.loop = true;
        source.Play();
        // Must come before the second load, or the music object would go away with the old scene.
        host.World.DontDestroyOnLoad(go);
        host.Step(30);
        // Taken before the reload, while the first Hum exists. The new Hum gets the same shared
        // clip, so this reference counts the starts of both.
        AudioClip hum = host.World.Find("Hum")!.GetComponent<AudioSource>()!.clip!;

        Assert.True(host.LoadScene("Room"));
        host.Step(30);

        var silent = (SilentAudioOutput)AudioSystem.For(host.World).Output;
        Assert.True(source.IsPlaying);
        Assert.Equal(1, silent.StartCount(music));
        // Thirty frames before the reload and thirty after it make about one second, with no
        // restart in between.
        Assert.InRange(source.PlaybackTime, 0.9f, 1.1f);
        Assert.Equal(2, silent.StartCount(hum));
        // The music and the new hum; a third entry would mean the old scene's hum was never
        // stopped.
        Assert.Equal(2, silent.Sounding.Count);
    }

    /// <summary>
    /// The rows fail for different reasons: no such file, a path outside sounds/, a path that
    /// climbs out with "..", an unsupported ending, a value that is not text, and a file whose
    /// content is no WAV. build.json does exist, so that row is refused for its path and not for a
    /// missing file.
    /// </summary>
    [Theory]
    [InlineData("\"sounds/missing.wav\"", "file not found")]
    [InlineData("\"music/hum.wav\"", "not a path under sounds/")]
    [InlineData("\"sounds/../build.json\"", "not a path under sounds/")]
    [InlineData("\"sounds/hum.mp3\"", ".wav or .ogg")]
    [InlineData("12", "sound path")]
    [InlineData("\"sounds/fake.wav\"", "not a WAV")]
    public void A_bad_clip_reference_fails_the_load_with_its_reason(string value, string expected)
    {
        File.WriteAllText(Path.Combine(root, "sounds", "fake.wav"), "not audio");
        File.WriteAllText(Path.Combine(root, "scenes", "Room.json"),
            "{\"objects\": [{\"name\": \"Hum\", \"components\": [{\"type\": \"AudioSource\", \"clip\": " + value + "}]}]}");
        var library = new ContentLibrary(root);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });

        var ex = Record.Exception(() => host.LoadScene("Room"));
        // A failed load may throw or may only log, so the message is taken from the exception if
        // there is one and from the log otherwise.
        string message = ex?.Message ?? string.Join("\n", host.LogLines.Entries.Select(e => e.Message));

        Assert.Contains(expected, message, StringComparison.Ordinal);
        Assert.Contains("clip", message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_mixer_group_fails_the_load()
    {
        File.WriteAllText(Path.Combine(root, "scenes", "Room.json"),
            """{"objects": [{"name": "Hum", "components": [{"type": "AudioSource", "outputAudioMixerGroup": "Voices"}]}]}""");
        var library = new ContentLibrary(root);
        using var host = new HeadlessHost(new HeadlessOptions { Content = library });

        var ex = Record.Exception(() => host.LoadScene("Room"));
        string message = ex?.Message ?? string.Join("\n", host.LogLines.Entries.Select(e => e.Message));

        Assert.Contains("no mixer group 'Voices'", message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_carries_the_caption_the_metadata_file_gives_it_and_others_none()
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "creak.wav"), Wav(8000, 1, 2, 8000));
        File.WriteAllBytes(Path.Combine(root, "sounds", "step.wav"), Wav(8000, 1, 2, 800));
        File.WriteAllText(Path.Combine(root, AudioContent.MetadataFile), """{"sounds/creak.wav": {"caption": "a wheelchair creaks"}}""");
        var library = new ContentLibrary(root);
        Assert.Equal("a wheelchair creaks", AudioContent.LoadClip(library, "sounds/creak.wav").Caption);
        // A clip the metadata file does not mention gets an empty caption, not null.
        Assert.Equal("", AudioContent.LoadClip(library, "sounds/step.wav").Caption);
    }

    /// <summary>
    /// The faults range from cut-off JSON to a wrong type at each level, an unknown key and an
    /// entry for a missing sound. The clip being loaded is always creak.wav, so the row about
    /// missing.wav shows that one bad entry fails the load of other clips too.
    /// </summary>
    [Theory]
    [InlineData("{\"sounds/creak.wav\": ", "sounds.json")]
    [InlineData("[]", "an object of sound paths")]
    [InlineData("{\"sounds/missing.wav\": {\"caption\": \"x\"}}", "'sounds/missing.wav' is not a sound file")]
    [InlineData("{\"sounds/creak.wav\": \"a creak\"}", "needs an object")]
    [InlineData("{\"sounds/creak.wav\": {\"caption\": 3}}", "only a \"caption\" text")]
    [InlineData("{\"sounds/creak.wav\": {\"volume\": \"loud\"}}", "has 'volume'")]
    public void A_damaged_metadata_file_fails_the_clip_load_and_the_check_naming_the_file(string text, string expected)
    {
        File.WriteAllBytes(Path.Combine(root, "sounds", "creak.wav"), Wav(8000, 1, 2, 8000));
        File.WriteAllText(Path.Combine(root, AudioContent.MetadataFile), text);
        var library = new ContentLibrary(root);
        var ex = Assert.ThrowsAny<Exception>(() => AudioContent.LoadClip(library, "sounds/creak.wav"));
        Assert.Contains("sounds.json", ex.Message);
        Assert.Contains(expected, ex.Message);
        // The content check must find the same fault by itself and in the same words, without a
        // scene that uses the clip.
        Assert.Contains(ContentValidator.Validate(library, () => new HeadlessHost().World), p => p.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_sounds_are_small_valid_clips()
    {
        var library = new ContentLibrary(Input.InputFixture.ContentRoot);

        foreach (string file in Directory.GetFiles(Path.Combine(library.Root, "sounds")))
        {
            // Every file directly in the folder is loaded, so a stray file that is no sound fails
            // the test as well.
            var clip = AudioContent.LoadClip(library, "sounds/" + Path.GetFileName(file));
            Assert.InRange(clip.Length, 0.01f, 5f);
            // 44 bytes is the size of the plain WAV header built above, the least such a file can
            // have; the upper bound is 65,536 bytes.
            Assert.InRange(new FileInfo(file).Length, 44, 64 * 1024);
        }
    }
}
