using System.Numerics;
using Bluelight.Game.Content.Cars;
using Bluelight.Host.Audio;
using Bluelight.Host.Vehicle;

namespace Bluelight.Game.Sound;

/// <summary>
/// Every sound and piece of the game rendered to WAV files of fixed length, through the same mixer the
/// game plays them with: for listening to them, and for the tests that measure them. Loops are cut so
/// that their end runs on into their start.
/// </summary>
public static class SoundFiles
{
    private const int Rate = AudioMixer.SampleRate;

    // A loop's last moment is blended into its first over this long, so it joins itself smoothly.
    private const double SeamSeconds = 0.05;

    /// <summary>Seconds of each engine loop and siren loop.</summary>
    public const double LoopSeconds = 4.2;

    /// <summary>Seconds of the engine's rev sweep, idle to redline.</summary>
    public const double SweepSeconds = 6.0;

    /// <summary>Seconds of the passing siren; the car is nearest half way through.</summary>
    public const double PassSeconds = 10.0;

    /// <summary>Speed of the passing police car, km/h.</summary>
    public const float PassKmh = 100f;

    /// <summary>Every car model with its tuning, by the name its files carry (lower case).</summary>
    public static IEnumerable<(string Name, CarTuning Tuning)> Cars =>
        CarCatalog.Players.Concat([CarCatalog.Thief]).Concat(CarCatalog.Police).Concat(CarCatalog.Traffic)
            .Select(d => (d.Name.ToLowerInvariant(), d.Tuning));

    /// <summary>The files' names, in the order <see cref="WriteAll"/> writes them.</summary>
    public static IEnumerable<string> Names()
    {
        foreach ((string car, _) in Cars)
        {
            foreach (string part in new[] { "idle", "mid", "redline", "sweep" })
            {
                yield return $"engine-{car}-{part}.wav";
            }
        }

        foreach (string s in new[] { "wail", "yelp", "hilo", "pass" })
        {
            yield return $"siren-{s}.wav";
        }

        foreach (ImpactKind k in Enum.GetValues<ImpactKind>())
        {
            yield return $"crash-{k.ToString().ToLowerInvariant()}-light.wav";
            yield return $"crash-{k.ToString().ToLowerInvariant()}-heavy.wav";
        }

        yield return "takedown.wav";
        foreach (string cue in Sfx.CueNames)
        {
            yield return $"ui-{cue}.wav";
        }

        yield return "music-menu.wav";
        yield return "music-chase-low.wav";
        yield return "music-chase-high.wav";
    }

    /// <summary>Writes every file into <paramref name="dir"/> (made if missing); returns their paths.</summary>
    public static IReadOnlyList<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        foreach (string name in Names())
        {
            string path = Path.Combine(dir, name);
            WavFile.Write(path, Render(name));
            written.Add(path);
        }

        return written;
    }

    /// <summary>The stereo samples of the file called <paramref name="name"/>.</summary>
    public static short[] Render(string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name);
        string[] parts = stem.Split('-');
        var bank = new GameSoundBank();
        switch (parts[0])
        {
            case "engine":
                {
                    CarTuning t = Cars.First(c => c.Name == parts[1]).Tuning;
                    var v = new EngineVoice(bank.EngineFor(t.Name));
                    float mid = (t.IdleRpm + t.RedlineRpm) / 2f;
                    return parts[2] switch
                    {
                        "idle" => Loop(v, LoopSeconds, _ => (v.Rpm, v.Load) = (t.IdleRpm, 0.15f)),
                        "mid" => Loop(v, LoopSeconds, _ => (v.Rpm, v.Load) = (mid, 0.6f)),
                        "redline" => Loop(v, LoopSeconds, _ => (v.Rpm, v.Load, v.Limiter) = (t.RedlineRpm, 1f, true)),
                        _ => Once(v, SweepSeconds, s => (v.Rpm, v.Load) = (t.IdleRpm + (t.RedlineRpm - t.IdleRpm) * (float)(s / SweepSeconds), 1f)),
                    };
                }

            case "siren" when parts[1] == "pass":
                return Pass();
            case "siren":
                {
                    SirenPattern p = parts[1] switch { "yelp" => SirenPattern.Yelp, "hilo" => SirenPattern.HiLo, _ => SirenPattern.Wail };
                    return Loop(new SirenVoice(p) { Gain = 0.8f }, LoopSeconds, null);
                }

            case "crash":
                {
                    ImpactKind k = Enum.Parse<ImpactKind>(parts[1], ignoreCase: true);
                    Voice v = bank.Impact(k, parts[2] == "heavy" ? 1f : 0.2f)!;
                    return Once(v, 2.0, null);
                }

            case "takedown":
                return Once(GameSoundBank.Takedown(), 5.0, null);
            case "ui":
                return Once(bank.Cue(stem[3..])!, 2.0, null);
            default:
                {
                    bool menu = parts[1] == "menu";
                    Song song = menu ? Scores.Menu : Scores.Chase;
                    var music = new MusicVoice(song) { Intensity = parts.Length > 2 && parts[2] == "high" ? Scores.ChaseTop : 0 };
                    int loops = (int)Math.Ceiling(20.0 / song.LoopSeconds);
                    // One time round first, so the last notes ring on into the start as they do in the game.
                    return Loop(music, loops * song.LoopSeconds, null, warmUp: song.LoopSeconds);
                }
        }
    }

    /// <summary>A car at <see cref="PassKmh"/> on a straight road 8 m beside the ears, yelping, nearest half way through.</summary>
    private static short[] Pass()
    {
        var listener = new AudioListener { Position = Vector3.Zero, Right = Vector3.UnitX };
        var siren = new SirenVoice(SirenPattern.Yelp);
        float speed = PassKmh / 3.6f;
        Vector3 velocity = new(0, 0, speed);
        return Once(siren, PassSeconds, t =>
        {
            Vector3 at = new(8f, 0, (float)(t - PassSeconds / 2) * speed);
            Hearing h = listener.Hear(at, velocity, near: 8f, far: 320f);
            (siren.Doppler, siren.Gain, siren.Pan) = (h.Doppler, h.Gain, h.Pan);
        });
    }

    private static short[] Once(Voice v, double seconds, Action<double>? follow) => Mix(v, seconds, follow, 0);

    private static short[] Loop(Voice v, double seconds, Action<double>? follow, double warmUp = 0.5)
    {
        int frames = (int)(seconds * Rate);
        int seam = (int)(SeamSeconds * Rate);
        short[] all = Mix(v, warmUp + seconds + SeamSeconds, follow, (int)(warmUp * Rate));
        var loop = new short[frames * 2];
        Array.Copy(all, loop, loop.Length);
        // The sound just past the end fades out over the start as the start fades in.
        for (int i = 0; i < seam; i++)
        {
            float w = (float)i / seam;
            for (int c = 0; c < 2; c++)
            {
                int k = i * 2 + c;
                loop[k] = (short)MathF.Round(loop[k] * w + all[frames * 2 + k] * (1f - w));
            }
        }

        return loop;
    }

    private static short[] Mix(Voice v, double seconds, Action<double>? follow, int skipFrames)
    {
        var mixer = new AudioMixer();
        mixer.Play(v);
        int frames = (int)(seconds * Rate);
        var out_ = new short[frames * 2];
        var block = new short[AudioMixer.BlockFrames * 2];
        int total = skipFrames + frames;
        for (int at = 0; at < total; at += AudioMixer.BlockFrames)
        {
            follow?.Invoke(Math.Max(0, at - skipFrames) / (double)Rate);
            int n = Math.Min(AudioMixer.BlockFrames, total - at);
            mixer.Render(block.AsSpan(0, n * 2));
            int from = Math.Max(0, skipFrames - at);
            int into = at + from - skipFrames;
            if (n > from)
            {
                Array.Copy(block, from * 2, out_, into * 2, (n - from) * 2);
            }
        }

        return out_;
    }
}
