using Bluelight.Host.Audio;

namespace Bluelight.Game.Sound;

/// <summary>
/// The game's music, written as notes for the sequencer: a bright menu theme, and a chase score in
/// three layers (the beat and bass; the snare and pads; the lead and a running arpeggio) that the
/// chase brings in as it heats up.
/// </summary>
public static class Scores
{
    // Chords as MIDI roots with their thirds and fifths, one to a bar (before the songs, which are made from them).
    private static readonly (int Root, bool Minor)[] MenuChords = [(57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (50, true), (52, false)];
    private static readonly (int Root, bool Minor)[] ChaseChords = [(50, true), (46, false), (48, false), (45, false), (50, true), (46, false), (53, false), (45, false)];

    /// <summary>Layers of the chase score: 0 the beat, 1 the snare and pads, 2 the lead.</summary>
    public const int ChaseTop = 2;

    /// <summary>The main menu and the garage: 96 beats a minute, eight bars, about 20 s round.</summary>
    public static Song Menu { get; } = MakeMenu();

    /// <summary>The city modes: 140 beats a minute, eight bars.</summary>
    public static Song Chase { get; } = MakeChase();

    private static int[] Triad((int Root, bool Minor) c) => [c.Root, c.Root + (c.Minor ? 3 : 4), c.Root + 7];

    private static IEnumerable<Note> Every(int bars, int[] stepsInBar, int key = 60, float velocity = 1f, int length = 1) =>
        from bar in Enumerable.Range(0, bars)
        from s in stepsInBar
        select new Note(bar * Song.StepsPerBar + s, key, length, velocity);

    private static Song MakeMenu()
    {
        const int bars = 8;
        var bass = new List<Note>();
        var pad = new List<Note>();
        var pluck = new List<Note>();
        for (int b = 0; b < bars; b++)
        {
            int[] t = Triad(MenuChords[b]);
            int at = b * Song.StepsPerBar;
            bass.Add(new Note(at, t[0] - 12, 6, 0.9f));
            bass.Add(new Note(at + 8, t[0] - 12, 3, 0.7f));
            bass.Add(new Note(at + 12, t[2] - 12, 3, 0.7f));
            pad.AddRange(t.Select(k => new Note(at, k, 16, 0.5f)));
            int[] arp = [t[0] + 12, t[1] + 12, t[2] + 12, t[1] + 12];
            for (int s = 0; s < 8; s++)
            {
                pluck.Add(new Note(at + s * 2, arp[s % 4], 1, s % 4 == 0 ? 0.7f : 0.45f));
            }
        }

        // A tune over the eight bars, on the chord tones with a few passing notes.
        int[] melody = [76, -1, 74, 72, 74, -1, 76, -1, 77, -1, 76, 74, 72, -1, -1, -1, 72, -1, 71, 72, 74, -1, 71, -1, 67, -1, -1, 69, 71, -1, -1, -1,
                        76, -1, 74, 72, 74, -1, 76, -1, 77, -1, 79, 77, 76, -1, -1, -1, 74, -1, 72, 74, 76, -1, 74, -1, 76, -1, -1, -1, -1, -1, -1, -1];
        var lead = melody.Select((k, i) => (k, i)).Where(x => x.k > 0).Select(x => new Note(x.i * 2, x.k, 2, 0.6f)).ToList();
        return new Song("menu", 96f, bars,
        [
            new Track(Instrument.Kick, 0, [.. Every(bars, [0, 8], velocity: 0.7f)], 0.8f),
            new Track(Instrument.Hat, 0, [.. Every(bars, [2, 6, 10, 14], velocity: 0.4f)], 0.5f),
            new Track(Instrument.Snare, 0, [.. Every(bars, [4, 12], velocity: 0.35f)], 0.5f),
            new Track(Instrument.Bass, 0, bass, 0.8f),
            new Track(Instrument.Pad, 0, pad, 0.45f),
            new Track(Instrument.Pluck, 0, pluck, 0.35f),
            new Track(Instrument.Lead, 0, lead, 0.5f),
        ]);
    }

    private static Song MakeChase()
    {
        const int bars = 8;
        var bass = new List<Note>();
        var pad = new List<Note>();
        var arp = new List<Note>();
        for (int b = 0; b < bars; b++)
        {
            int[] t = Triad(ChaseChords[b]);
            int at = b * Song.StepsPerBar;
            // A driving eighth-note bass with an octave jump at the end of the bar.
            for (int s = 0; s < 16; s += 2)
            {
                bass.Add(new Note(at + s, t[0] - 12 + (s == 14 ? 12 : 0), 1, s % 4 == 0 ? 1f : 0.75f));
            }

            pad.AddRange(t.Select(k => new Note(at, k, 16, 0.45f)));
            int[] run = [t[0] + 12, t[1] + 12, t[2] + 12, t[0] + 24];
            for (int s = 0; s < 16; s++)
            {
                arp.Add(new Note(at + s, run[s % 4], 1, s % 4 == 0 ? 0.7f : 0.4f));
            }
        }

        int[] melody = [74, -1, -1, 77, -1, 76, 74, -1, 70, -1, -1, 72, 74, -1, 72, -1, 72, -1, -1, 76, -1, 74, 72, -1, 73, -1, -1, -1, 76, -1, -1, -1,
                        74, -1, -1, 77, -1, 76, 74, -1, 77, -1, 79, -1, 81, -1, 79, 77, 77, -1, -1, 76, -1, 72, -1, -1, 73, -1, 76, -1, 81, -1, -1, -1];
        var lead = melody.Select((k, i) => (k, i)).Where(x => x.k > 0).Select(x => new Note(x.i * 2, x.k, 2, 0.7f)).ToList();
        return new Song("chase", 140f, bars,
        [
            new Track(Instrument.Kick, 0, [.. Every(bars, [0, 4, 8, 12])], 0.9f),
            new Track(Instrument.Hat, 0, [.. Every(bars, [2, 6, 10, 14], velocity: 0.6f)], 0.5f),
            new Track(Instrument.Bass, 0, bass, 0.85f),
            new Track(Instrument.Snare, 1, [.. Every(bars, [4, 12]), .. Every(bars, [15], velocity: 0.4f)], 0.7f),
            new Track(Instrument.Pad, 1, pad, 0.4f),
            new Track(Instrument.Hat, 2, [.. Every(bars, [1, 3, 5, 7, 9, 11, 13, 15], velocity: 0.35f)], 0.4f),
            new Track(Instrument.Pluck, 2, arp, 0.3f),
            new Track(Instrument.Lead, 2, lead, 0.55f),
        ]);
    }
}
