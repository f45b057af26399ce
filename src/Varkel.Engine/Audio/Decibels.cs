namespace Varkel.Engine.Audio;

/// <summary>Decibel ⇄ linear gain. −80 dB and below is silence; the mixer allows up to +20 dB of boost.</summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float MaxBoost = 20f;

    public static float ToLinear(float db)
    {
        if (float.IsNaN(db) || db <= Silence)
            return 0f;
        return MathF.Pow(10f, Math.Min(db, MaxBoost) / 20f);
    }

    public static float FromLinear(float gain) => gain <= 0f || float.IsNaN(gain) ? Silence : Math.Max(Silence, 20f * MathF.Log10(gain));
}
