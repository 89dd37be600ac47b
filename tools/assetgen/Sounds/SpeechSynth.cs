using System.Diagnostics;
using Wispwatch.Tools.AssetGen.Output;

namespace Wispwatch.Tools.AssetGen.Sounds;

/// <summary>
/// Speaks a line with the espeak-ng synthesiser (installed from the system's packages) and
/// returns it as a 16-bit mono clip at the game's sample rate. The text goes to the
/// synthesiser on its standard input, never on a command line.
/// </summary>
internal static class SpeechSynth
{
    public static bool Available()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("espeak-ng", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public static byte[] Speak(string text)
    {
        var file = Path.Combine(Path.GetTempPath(), "assetgen-speech-" + Environment.ProcessId + ".wav");
        try
        {
            var start = new ProcessStartInfo("espeak-ng") { RedirectStandardInput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-v", "en-gb", "-s", "150", "-p", "55", "-a", "110", "-w", file, "--stdin" }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("espeak-ng failed: " + errors);
            return Resample(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Reads a 16-bit PCM file of any rate and channel count and rewrites it mono at the game's rate, with short fades.</summary>
    private static byte[] Resample(byte[] wav)
    {
        var channels = BitConverter.ToInt16(wav, 22);
        var rate = BitConverter.ToInt32(wav, 24);
        var offset = 12;
        int dataStart = -1, dataSize = 0;
        while (offset + 8 <= wav.Length)
        {
            var size = BitConverter.ToInt32(wav, offset + 4);
            if (wav[offset] == 'd' && wav[offset + 1] == 'a' && wav[offset + 2] == 't' && wav[offset + 3] == 'a')
            {
                dataStart = offset + 8;
                // espeak-ng writing to a file may leave the size field unset; take what is there.
                dataSize = size <= 0 || dataStart + size > wav.Length ? wav.Length - dataStart : size;
                break;
            }
            offset += 8 + size + (size & 1);
        }
        if (dataStart < 0) throw new InvalidDataException("speech output has no audio data");
        var frames = dataSize / 2 / channels;
        var input = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            double sum = 0;
            for (var c = 0; c < channels; c++) sum += BitConverter.ToInt16(wav, dataStart + (i * channels + c) * 2);
            input[i] = (float)(sum / channels / 32768.0);
        }
        var outCount = (int)((long)frames * WavFile.SampleRate / rate);
        var output = new float[outCount];
        for (var i = 0; i < outCount; i++)
        {
            var x = (double)i * rate / WavFile.SampleRate;
            var j = (int)x;
            var f = x - j;
            var a = input[Math.Min(j, frames - 1)];
            var b = input[Math.Min(j + 1, frames - 1)];
            output[i] = (float)(a + (b - a) * f);
        }
        var fade = Math.Min(outCount / 2, WavFile.SampleRate / 100);
        for (var i = 0; i < fade; i++)
        {
            output[i] *= i / (float)fade;
            output[outCount - 1 - i] *= i / (float)fade;
        }
        var peak = output.Max(v => Math.Abs(v));
        if (peak > 0.85f)
            for (var i = 0; i < outCount; i++) output[i] *= 0.85f / peak;
        return WavFile.Encode(output);
    }
}
