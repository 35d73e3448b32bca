/*
 * Marks a copy of a real assembly in memory with a single method on the list to keep, then reads
 * the copy's metadata back. The walk over its methods compares each one's flag with the list and
 * collects where the flag bytes lie. Those positions then bound the byte-by-byte comparison with
 * the untouched file.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using CityMissions.Desktop.Startup;
using CityMissions.StartMarker;
using Xunit;

namespace CityMissions.Desktop.Tests.Startup;

/// <summary>
/// The build marks every method not on the start-up list for the JIT. A name written differently
/// from the runtime's (a nested or generic type) would quietly send start-up code to the JIT, and a
/// wrong offset would corrupt the assembly.
/// </summary>
public class StartMarkerTests
{
    [Theory]
    [InlineData("CityMissions.Engine.Runtime.GameRuntime", "Boot", typeof(Engine.Runtime.GameRuntime))]
    [InlineData("CityMissions.Engine.Runtime.AssetLibrary+<>c", ".cctor", typeof(Engine.Runtime.GameRuntime))]
    [InlineData("nkast.Aether.Physics2D.Collision.DynamicTree`1[System.__Canon]", ".ctor", typeof(nkast.Aether.Physics2D.Dynamics.World))]
    public void Only_the_methods_off_the_list_are_marked_and_nothing_else_changes(string runtimeTypeName, string method, Type inAssembly)
    {
        var original = File.ReadAllBytes(inAssembly.Assembly.Location);
        var image = (byte[])original.Clone();
        // Metadata names hold no type arguments, so the generic case matches only if Key leaves
        // out [System.__Canon].
        string kept = StartupMethodLog.Key(runtimeTypeName, method);
        int marked = MethodMarks.Mark(image, new HashSet<string> { kept });

        using var pe = new PEReader(new MemoryStream(image));
        var md = pe.GetMetadataReader();
        int table = pe.PEHeaders.MetadataStartOffset + md.GetTableMetadataOffset(TableIndex.MethodDef);
        int rowSize = md.GetTableRowSize(TableIndex.MethodDef);
        var flagBytes = new HashSet<int>();
        int flagged = 0, keptSeen = 0;
        foreach (var th in md.TypeDefinitions)
            foreach (var mh in md.GetTypeDefinition(th).GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                // Row numbers start at 1, and a MethodDef row opens with a four-byte address, then
                // the two bytes of implementation flags: with 14-byte rows, row 3's flags lie at
                // table + 32.
                int at = table + (MetadataTokens.GetRowNumber(mh) - 1) * rowSize + 4;
                flagBytes.Add(at);
                flagBytes.Add(at + 1);
                bool isKept = TypeName(md, th) + "::" + md.GetString(m.Name) == kept;
                bool isMarked = (m.ImplAttributes & MethodImplAttributes.AggressiveOptimization) != 0;
                if (isKept) keptSeen++;
                // A method with address 0 has no IL body here, as an abstract one, so either state
                // passes; a mark on it still counts below.
                if (m.RelativeVirtualAddress != 0) Assert.True(isMarked != isKept, $"{TypeName(md, th)}::{md.GetString(m.Name)}");
                if (isMarked) flagged++;
            }

        // Without this, a key matching no method would pass with every body marked.
        Assert.True(keptSeen > 0, $"no method is listed as {kept}");
        Assert.Equal(marked, flagged);
        for (int i = 0; i < image.Length; i++)
            if (image[i] != original[i]) Assert.Contains(i, flagBytes);
    }

    private static string TypeName(MetadataReader md, TypeDefinitionHandle h)
    {
        // A nested type is named through its outer types, which supply the namespace, as in
        // CityMissions.Engine.Runtime.AssetLibrary+<>c.
        var t = md.GetTypeDefinition(h);
        var outer = t.GetDeclaringType();
        return outer.IsNil ? (md.GetString(t.Namespace) is { Length: > 0 } ns ? ns + "." : "") + md.GetString(t.Name) : TypeName(md, outer) + "+" + md.GetString(t.Name);
    }
}
