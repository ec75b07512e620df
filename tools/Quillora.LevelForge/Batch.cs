namespace Quillora.LevelForge;

/// <summary>Generates a range of levels of one folder in parallel; the result depends only on the seed.</summary>
public static class Batch
{
    public static int Generate(GameDataManager.Mode mode, int folder, int first, int last, int seed, string root, TextWriter log)
    {
        var rules = LevelPlan.For(mode, folder);
        int count = last - first + 1;
        var made = new LevelGenerator.Made?[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            made[i] = Make(rules, first + i, seed);
        });
        // no two layouts of a mode alike under any turn: compare with the other files of the mode
        var taken = new Dictionary<string, string>();
        foreach (int f in new[] { 0, 1 })
            for (int l = 1; l <= 50; l++)
            {
                if (f == folder && l >= first && l <= last) continue;
                string p = LevelFiles.LevelPath(root, mode, f, l);
                if (File.Exists(p)) taken.TryAdd(LevelFiles.Signature(LevelFiles.Read(p)), $"Pack{f}/{l}");
            }
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            int level = first + i;
            var m = made[i];
            int retry = 0;
            while (m != null && taken.ContainsKey(LevelFiles.Signature(m.Level)) && retry < 20)
                m = Make(rules, level, seed, firstAttempt: 5000 * ++retry);
            if (m == null) { log.WriteLine($"{mode} Pack{folder}/{level}: no level found in the band {rules.Band(level)}"); continue; }
            taken[LevelFiles.Signature(m.Level)] = $"Pack{folder}/{level}";
            LevelFiles.Write(LevelFiles.LevelPath(root, mode, folder, level), m.Level);
            written++;
            log.WriteLine($"{mode} Pack{folder}/{level}: {LevelFiles.Layout(m.Level).N}x{LevelFiles.Layout(m.Level).N} optimum {m.Optimum} " +
                $"(band {rules.Band(level).Lo}-{rules.Band(level).Hi}) after {m.Attempts} tries{(m.Reuse ? ", slide after the ball passed" : "")}");
        }
        return written;
    }

    /// <summary>One level as its file stores it: the Moving-mode tutorial is made as shown and stored unturned.</summary>
    static LevelGenerator.Made? Make(LevelPlan rules, int level, int seed, int firstAttempt = 0)
    {
        var m = LevelGenerator.Make(rules, level, seed, firstAttempt: firstAttempt);
        if (m is { Tutorial: true }) m.Level = LevelFiles.AsShownInPack(m.Level, GameDataManager.Mode.MovingMode, 4);
        return m;
    }
}
