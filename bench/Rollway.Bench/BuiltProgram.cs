namespace Rollway.Bench;

/// <summary>Where the scenarios that start the real program find it: ROLLWAY_PROGRAM, else the Release build in the tree.</summary>
internal static class BuiltProgram
{
    public static string Path()
    {
        if (Environment.GetEnvironmentVariable("ROLLWAY_PROGRAM") is { Length: > 0 } given) return given;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Rollway.slnx")))
                return System.IO.Path.Combine(d.FullName, "src", "Rollway.Desktop", "bin", "Release", "net10.0", "linux-x64", "Rollway");
        return "Rollway";
    }
}
