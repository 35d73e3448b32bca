using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace CityMissions.StartMarker;

/// <summary>Sets the "always optimise" flag in place on the methods of an assembly image that are not kept.</summary>
public static class MethodMarks
{
    /// <summary>Marks the methods with a body whose "Type::Method" is not kept; returns how many.</summary>
    public static int Mark(byte[] image, IReadOnlySet<string> keep)
    {
        using var pe = new PEReader(new MemoryStream(image));
        var md = pe.GetMetadataReader();
        int table = pe.PEHeaders.MetadataStartOffset + md.GetTableMetadataOffset(TableIndex.MethodDef);
        int rowSize = md.GetTableRowSize(TableIndex.MethodDef);
        int marked = 0;
        foreach (var handle in md.TypeDefinitions)
        {
            string type = FullName(md, handle);
            foreach (var mh in md.GetTypeDefinition(handle).GetMethods())
            {
                var method = md.GetMethodDefinition(mh);
                if (method.RelativeVirtualAddress == 0 || (method.ImplAttributes & MethodImplAttributes.CodeTypeMask) != MethodImplAttributes.IL) continue;
                if (keep.Contains(type + "::" + md.GetString(method.Name))) continue;
                // A row starts with the body's address (4 bytes), then these flags (2 bytes).
                int at = table + (MetadataTokens.GetRowNumber(mh) - 1) * rowSize + 4;
                int flags = image[at] | image[at + 1] << 8 | (int)MethodImplAttributes.AggressiveOptimization;
                image[at] = (byte)flags;
                image[at + 1] = (byte)(flags >> 8);
                marked++;
            }
        }
        return marked;
    }

    /// <summary>As the runtime names a type in its events: namespace, then outer types joined by '+'.</summary>
    private static string FullName(MetadataReader md, TypeDefinitionHandle handle)
    {
        var type = md.GetTypeDefinition(handle);
        string name = md.GetString(type.Name);
        while (type.GetDeclaringType() is { IsNil: false } outer)
        {
            type = md.GetTypeDefinition(outer);
            name = md.GetString(type.Name) + "+" + name;
        }
        string ns = md.GetString(type.Namespace);
        return ns.Length > 0 ? ns + "." + name : name;
    }
}
