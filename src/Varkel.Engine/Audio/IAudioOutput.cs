namespace Varkel.Engine.Audio;

/// <summary>
/// What actually makes sound. The model calls it on the frame thread: Play when a voice starts
/// sounding (from <see cref="AudioVoice.Position"/>, at <see cref="AudioVoice.Gain"/>), Pause and Resume
/// around pauses, SetGain when the gain changes, Stop when it ends or is stopped, and Update once at
/// the end of every frame (streams refill there).
/// </summary>
public interface IAudioOutput
{
    void Play(AudioVoice voice);

    void Pause(AudioVoice voice);

    void Resume(AudioVoice voice);

    void SetGain(AudioVoice voice, float gain);

    void Stop(AudioVoice voice);

    void Update();
}
