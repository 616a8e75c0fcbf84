using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Checks a content folder the way the game reads it, without playing: the map and ball records
/// (<c>maps.json</c>, <c>balls.json</c>, and that they agree with <c>build.json</c>), the build list itself, every
/// scene it names with the templates they copy, and every other template in <c>templates/</c> (copied by name at run
/// time). Each problem is one line naming the file and, where there is one, the object and field.
/// </summary>
public static class ContentCheck
{
    /// <summary>Every problem of the content in <paramref name="folder"/> (the shipped folder when null); empty when it is sound.</summary>
    public static List<string> Run(string? folder = null)
    {
        string root = folder ?? GameContent.DefaultFolder;
        var problems = new List<string>();
        if (!Directory.Exists(root))
        {
            problems.Add($"{root}: there is no content folder here");
            return problems;
        }
        GameContent content = GameContent.Load(root);
        problems.AddRange(content.Records.Problems);

        SceneCatalog? scenes = null;
        try
        {
            scenes = content.Content.LoadCatalog();
        }
        catch (SceneLoadException e)
        {
            problems.Add(e.Message);
        }
        if (scenes != null)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                try
                {
                    scenes[i].Prepare();
                }
                catch (SceneLoadException e)
                {
                    problems.Add(e.Message);
                }
            }
        }

        string templates = Path.Combine(root, SceneContent.TemplatesFolderName);
        if (Directory.Exists(templates))
        {
            foreach (string file in Directory.GetFiles(templates, "*.json").Order(StringComparer.Ordinal))
            {
                // A template a scene copies has failed there already, with the place it is used.
                string relative = SceneContent.TemplatesFolderName + "/" + Path.GetFileName(file) + ":";
                if (problems.Exists(p => p.StartsWith(relative, StringComparison.Ordinal))) continue;
                if (!content.Content.Templates.TryGet(Path.GetFileNameWithoutExtension(file), out _, out string error))
                    problems.Add(error);
            }
        }
        // A template that several scenes copy fails in each of them with the same line.
        return problems.Distinct(StringComparer.Ordinal).ToList();
    }
}
