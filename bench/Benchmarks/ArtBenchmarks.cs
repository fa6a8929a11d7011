/*
 * Times generating pictures and sounds from their names. Each benchmark creates its own
 * ArtPictures or ArtSounds inside the measured call, so construction is part of the figure and no
 * instance carries over from an earlier call. Returning a total of pixels, pictures or samples
 * keeps the work from being optimised away.
 */
using Art;
using Art.Sound;
using BenchmarkDotNet.Attributes;

namespace Benchmarks;

/// <summary>Start-up art cost: every picture the title and lobby need (goal: under 300 ms in all), and
/// one sound of each kind for scale.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    private readonly IReadOnlyList<string> titleAndLobby = ArtManifest.TitleAndLobby();

    [Benchmark]
    public int TitleAndLobbyPictures()
    {
        var art = new ArtPictures(EmptyArtCatalog.Instance);
        int pixels = 0;
        foreach (var path in titleAndLobby)
            if (art.TryGenerate(path, out var img)) pixels += img!.Width * img.Height;
        return pixels;
    }

    [Benchmark]
    public int TitleAndLobbyPicturesInParallel()
    {
        var art = new ArtPictures(EmptyArtCatalog.Instance);
        int pixels = 0;
        Parallel.ForEach(titleAndLobby, path =>
        {
            // The callback runs on several threads at once, so the shared sum needs Interlocked; a
            // plain += could lose additions.
            if (art.TryGenerate(path, out var img)) Interlocked.Add(ref pixels, img!.Width * img.Height);
        });
        return pixels;
    }

    [Benchmark]
    public int OneBattleMonsterWithVariants()
    {
        var art = new ArtPictures(EmptyArtCatalog.Instance);
        int n = 0;
        for (int v = 1; v <= 3; v++) n += art.TryGenerate($"Monster/10068_{v}", out _) ? 1 : 0;
        return n;
    }

    [Benchmark]
    public int HitEffect() => new ArtSounds().TryGenerate("Hit_FX", out var c) ? c!.Samples.Length : 0;

    [Benchmark]
    public int StageMusic() => new ArtSounds().TryGenerate("Stage1_BGM", out var c) ? c!.Samples.Length : 0;
}
