using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using BurgerCounter.Engine;

namespace BurgerCounter.Desktop;

/// <summary>
/// The texts the game can show, gathered before the first frame so the font atlas is built once: every
/// content file (the string table and the design tables) and every string literal compiled into the game.
/// </summary>
public static class GlyphSources
{
    public static IEnumerable<string> Texts(string contentRoot, params Assembly[] assemblies)
    {
        if (Directory.Exists(contentRoot))
        {
            foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (IOException e)
                {
                    Log.Warning($"Could not read {file} for the font's characters: {e.Message}");
                    continue;
                }
                yield return text;
            }
        }
        foreach (var a in assemblies)
            foreach (var s in Literals(a)) yield return s;
    }

    /// <summary>The string literals of an assembly, read from its metadata.</summary>
    public static List<string> Literals(Assembly assembly)
    {
        var found = new List<string>();
        if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location)) return found;
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata) return found;
        var md = pe.GetMetadataReader();
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < md.GetHeapSize(HeapIndex.UserString))
        {
            found.Add(md.GetUserString(handle));
            handle = md.GetNextHandle(handle);
        }
        return found;
    }
}
