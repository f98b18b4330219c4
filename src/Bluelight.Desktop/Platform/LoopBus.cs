using Bluelight.Host.Audio;

namespace Bluelight.Desktop.Platform;

/// <summary>
/// Every looping sound mixed into one stream that the audio thread fills itself. The game thread
/// only writes each voice's sound, pitch and volume into its slot, which costs the same however
/// often and however much the device asks for; it never waits on the device. The audio thread
/// reads the slots and keeps the wave state, so a voice's sound carries on without clicks.
/// </summary>
internal sealed class LoopBus(int voices)
{
    private readonly Slot[] slots = [.. Enumerable.Range(0, voices).Select(_ => new Slot())];

    // Owned by the audio thread.
    private readonly VoiceState[] states = new VoiceState[voices];
    private readonly int[] heard = new int[voices];
    private short[] voice = new short[1024];
    private int[] sum = new int[1024];

    public int Voices => slots.Length;

    /// <summary>Gives slot <paramref name="index"/> to a new voice, which starts from the beginning of its wave.</summary>
    public void Start(int index, ProceduralSound sound, float pitch, float volume)
    {
        Slot s = slots[index];
        s.Pitch = pitch;
        s.Volume = volume;
        s.Sound = sound;
        Interlocked.Increment(ref s.Generation);
    }

    /// <summary>Follows a playing voice's pitch and volume; heard from the next samples the device asks for.</summary>
    public void Set(int index, float pitch, float volume)
    {
        Slot s = slots[index];
        s.Pitch = pitch;
        s.Volume = volume;
    }

    public void Stop(int index) => slots[index].Sound = null;

    /// <summary>The next samples of all voices together (audio thread). Loud moments are clipped, never wrapped round.</summary>
    public void Mix(Span<short> into)
    {
        if (sum.Length < into.Length)
        {
            sum = new int[into.Length];
            voice = new short[into.Length];
        }

        Span<int> total = sum.AsSpan(0, into.Length);
        total.Clear();
        Span<short> one = voice.AsSpan(0, into.Length);
        for (int k = 0; k < slots.Length; k++)
        {
            Slot s = slots[k];
            if (s.Sound is not { } sound)
            {
                continue;
            }

            int generation = Volatile.Read(ref s.Generation);
            if (generation != heard[k])
            {
                heard[k] = generation;
                states[k] = default;
            }

            Synth.Fill(one, sound, s.Pitch, oneShot: false, ref states[k]);
            int gain = (int)(Math.Clamp(s.Volume, 0f, 1f) * 1024f);
            for (int i = 0; i < one.Length; i++)
            {
                total[i] += one[i] * gain;
            }
        }

        for (int i = 0; i < into.Length; i++)
        {
            into[i] = (short)Math.Clamp(total[i] >> 10, short.MinValue, short.MaxValue);
        }
    }

    private sealed class Slot
    {
        public volatile ProceduralSound? Sound;
        public volatile float Pitch = 1f;
        public volatile float Volume;
        public int Generation;
    }
}
