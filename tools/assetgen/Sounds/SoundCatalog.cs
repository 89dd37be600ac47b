namespace Wispwatch.Tools.AssetGen.Sounds;

/// <summary>
/// Every synthesised clip, by name under "Sounds/": the spirits' calls, the map capture's
/// guiding beep and background, and the sound areas' clips.
/// </summary>
internal static class SoundCatalog
{
    public static IReadOnlyList<(string Name, float[] Samples)> All() =>
    [
        ("ghost", Ghost()),
        ("chime", Chime()),
        ("bubble", Bubble()),
        ("bell", LittleBell()),
        ("whoo", Whoo()),
        ("giggle", Giggle()),
        ("Beep", Beep()),
        ("Ambiance", Ambiance()),
        ("ChurchBells", ChurchBells()),
        ("RiverWhispers", RiverWhispers()),
        ("OwlHoots", OwlHoots()),
        ("TheatreMusic", TheatreMusic()),
    ];

    /// <summary>The default spirit call: a soft, wavering "oooo" that slides down and up.</summary>
    private static float[] Ghost()
    {
        var s = new Synth(2.2, 1);
        s.Tone(0, 2.2, t => 330 - 60 * Math.Sin(Math.PI * t / 2.2) + 8 * Math.Sin(Math.Tau * 5.5 * t), t => 0.6 * Envelope.AttackRelease(t, 2.2, 0.35, 0.7), 3, 0.35);
        s.Noise(0, 2.2, _ => 900, t => 0.08 * Envelope.Bump(t, 2.2));
        return s.Normalised(0.7);
    }

    /// <summary>A rising sparkle of glassy notes.</summary>
    private static float[] Chime()
    {
        var s = new Synth(1.8, 2);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = notes[i];
            s.Tone(i * 0.12, 1.4, _ => f, t => 0.4 * Envelope.Strike(t, 0.003, 3.5), 2, 0.25);
        }
        return s.Normalised(0.7);
    }

    /// <summary>A handful of little upward bloops.</summary>
    private static float[] Bubble()
    {
        var s = new Synth(1.6, 3);
        for (var i = 0; i < 6; i++)
        {
            var start = 0.05 + i * 0.22 + s.Random(-0.04, 0.04);
            var f0 = s.Random(300, 520);
            s.Tone(start, 0.16, t => f0 * (1 + 4 * t), t => 0.5 * Envelope.AttackRelease(t, 0.16, 0.01, 0.1));
        }
        return s.Normalised(0.7);
    }

    /// <summary>Two rings of a small hand bell.</summary>
    private static float[] LittleBell()
    {
        var s = new Synth(2.4, 4);
        s.Bell(0, 880, 2.2, 0.5);
        s.Bell(0.45, 988, 1.9, 0.4);
        return s.Normalised(0.7);
    }

    /// <summary>A breathy two-note "whoo-hoo", like wind across a bottle.</summary>
    private static float[] Whoo()
    {
        var s = new Synth(1.8, 5);
        s.Tone(0, 0.7, t => 420 + 30 * t, t => 0.5 * Envelope.Bump(t, 0.7), 2, 0.2);
        s.Tone(0.75, 0.9, t => 470 - 80 * t, t => 0.5 * Envelope.Bump(t, 0.9), 2, 0.2);
        s.Noise(0, 1.7, _ => 1500, t => 0.06 * Envelope.Bump(t, 1.7));
        return s.Normalised(0.7);
    }

    /// <summary>Quick bouncing high notes that sound like a giggle.</summary>
    private static float[] Giggle()
    {
        var s = new Synth(1.3, 6);
        for (var i = 0; i < 7; i++)
        {
            var f0 = 900 + 60 * Math.Sin(i * 1.7) - i * 25;
            s.Tone(i * 0.15, 0.11, t => f0 * (1 + 0.6 * t), t => 0.5 * Envelope.AttackRelease(t, 0.11, 0.01, 0.05), 3, 0.3);
        }
        return s.Normalised(0.7);
    }

    /// <summary>The map capture's guiding beep; the game changes its pitch and loudness with distance.</summary>
    private static float[] Beep()
    {
        var s = new Synth(0.6, 7);
        s.Tone(0, 0.14, _ => 880, t => 0.6 * Envelope.AttackRelease(t, 0.14, 0.005, 0.04), 2, 0.2);
        return s.Normalised(0.8);
    }

    /// <summary>A looping night background: soft wind, a low drone and a far chime now and then.</summary>
    private static float[] Ambiance()
    {
        const double length = 12, overlap = 1;
        var s = new Synth(length + overlap, 8);
        s.Noise(0, length + overlap, t => 400 + 250 * Math.Sin(Math.Tau * t / 6), t => 0.35 + 0.15 * Math.Sin(Math.Tau * t / 4));
        s.Tone(0, length + overlap, _ => 110, _ => 0.08, 3, 0.4);
        s.Tone(0, length + overlap, _ => 164.8, t => 0.05 * (1 + Math.Sin(Math.Tau * t / 6)), 2, 0.3);
        s.Tone(3, 2.5, _ => 1318.5, t => 0.05 * Envelope.Strike(t, 0.01, 2), 1);
        s.Tone(8.5, 2.5, _ => 1174.7, t => 0.05 * Envelope.Strike(t, 0.01, 2), 1);
        return s.Looped(overlap, 0.5);
    }

    /// <summary>Three strokes of a church bell.</summary>
    private static float[] ChurchBells()
    {
        var s = new Synth(7, 9);
        for (var i = 0; i < 3; i++) s.Bell(i * 1.8, 196, 5, 0.6);
        return s.Normalised(0.75);
    }

    /// <summary>Flowing water with soft whispery gusts.</summary>
    private static float[] RiverWhispers()
    {
        const double length = 8, overlap = 1;
        var s = new Synth(length + overlap, 10);
        s.Noise(0, length + overlap, t => 700 + 300 * Math.Sin(Math.Tau * t * 0.7), _ => 0.4);
        for (var i = 0; i < 14; i++)
        {
            var start = s.Random(0, length);
            var f = s.Random(500, 900);
            s.Tone(start, 0.12, t => f * (1 + 3 * t), t => 0.12 * Envelope.Bump(t, 0.12));
        }
        for (var i = 0; i < 3; i++) s.Noise(1 + i * 2.6, 1.2, _ => 3500, t => 0.25 * Envelope.Bump(t, 1.2));
        return s.Looped(overlap, 0.6);
    }

    /// <summary>A tawny owl's call: a hoot, a pause, a wavering hoo-hoo-hoooo.</summary>
    private static float[] OwlHoots()
    {
        var s = new Synth(4, 11);
        s.Tone(0.1, 0.5, t => 380 - 20 * t, t => 0.5 * Envelope.Bump(t, 0.5), 2, 0.15);
        s.Tone(1.5, 0.25, _ => 390, t => 0.45 * Envelope.Bump(t, 0.25), 2, 0.15);
        s.Tone(1.85, 1.2, t => 385 + 12 * Math.Sin(Math.Tau * 9 * t), t => 0.5 * Envelope.AttackRelease(t, 1.2, 0.05, 0.5), 2, 0.15);
        return s.Normalised(0.7);
    }

    /// <summary>A music-box waltz drifting out of the theatre door.</summary>
    private static float[] TheatreMusic()
    {
        var s = new Synth(7, 12);
        double[] melody = [659.3, 784.0, 880.0, 784.0, 659.3, 587.3, 523.3, 587.3, 659.3, 659.3, 587.3, 523.3, 493.9, 523.3, 587.3, 523.3];
        for (var i = 0; i < melody.Length; i++)
        {
            var f = melody[i];
            s.Tone(i * 0.4, 1.2, _ => f, t => 0.35 * Envelope.Strike(t, 0.002, 4), 3, 0.3);
            if (i % 3 == 0) s.Tone(i * 0.4, 1.0, _ => f / 4, t => 0.2 * Envelope.Strike(t, 0.002, 3), 2, 0.3);
        }
        return s.Normalised(0.7);
    }
}
