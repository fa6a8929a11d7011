namespace Engine.Resources;

/// <summary>Straight (not premultiplied) RGBA8 pixels, row-major, top row first.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels);

/// <summary>Makes a picture for a resource path when no file exists for it.</summary>
public interface IPictureGenerator
{
    bool TryGenerate(string path, out RgbaImage? image);
}

/// <summary>16-bit PCM clip; Samples interleaved when Channels is 2.</summary>
public sealed record PcmClip(int SampleRate, int Channels, short[] Samples, bool Loop);

/// <summary>Synthesises a sound clip by name when no file exists for it.</summary>
public interface ISoundGenerator
{
    bool TryGenerate(string name, out PcmClip? clip);
}
