using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Reads TTF files packed as an indexed resource inside a .NET assembly, which is how the font package that the
/// build restores ships them. Nothing is loaded as code: the assembly is only read as a file.
/// </summary>
/// <remarks>
/// The resource is an index (a version, an entry count, then per entry a path, an offset and a size) followed by
/// the files' bytes. A file that is not such an assembly gives a <see cref="InvalidDataException"/> naming it.
/// </remarks>
public static class EmbeddedFontPack
{
    public const string ResourceName = "!AvaloniaResources";

    /// <summary>The paths and bytes of every file in the pack whose path ends in .ttf.</summary>
    public static IReadOnlyDictionary<string, byte[]> ReadFonts(string assemblyPath)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(assemblyPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Font pack '{assemblyPath}' could not be read: {e.Message}", e);
        }
        return ReadFonts(file, assemblyPath);
    }

    public static IReadOnlyDictionary<string, byte[]> ReadFonts(byte[] assembly, string name)
    {
        try
        {
            return ReadPack(ReadResource(assembly, name), name);
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentOutOfRangeException or EndOfStreamException or InvalidOperationException)
        {
            throw new InvalidDataException($"Font pack '{name}' is not a readable font assembly: {e.Message}", e);
        }
    }

    private static unsafe byte[] ReadResource(byte[] assembly, string name)
    {
        using var pe = new PEReader(new MemoryStream(assembly, writable: false));
        if (!pe.HasMetadata || pe.PEHeaders.CorHeader is null)
            throw new InvalidDataException($"Font pack '{name}' is not a .NET assembly.");
        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!metadata.StringComparer.Equals(resource.Name, ResourceName) || !resource.Implementation.IsNil)
                continue;
            var directory = pe.PEHeaders.CorHeader.ResourcesDirectory;
            var block = pe.GetSectionData(directory.RelativeVirtualAddress);
            var reader = block.GetReader((int)resource.Offset, block.Length - (int)resource.Offset);
            var length = reader.ReadInt32();
            if (length < 0 || length > reader.RemainingBytes)
                throw new InvalidDataException($"Font pack '{name}': resource length {length} runs past the end of the file.");
            return reader.ReadBytes(length);
        }
        throw new InvalidDataException($"Font pack '{name}' has no '{ResourceName}' resource.");
    }

    private static Dictionary<string, byte[]> ReadPack(byte[] pack, string name)
    {
        using var reader = new BinaryReader(new MemoryStream(pack, writable: false), Encoding.UTF8);
        var indexLength = reader.ReadInt32();
        if (indexLength < 8 || indexLength > pack.Length - 4)
            throw new InvalidDataException($"Font pack '{name}': index length {indexLength} does not fit the resource of {pack.Length} bytes.");
        var dataStart = 4 + indexLength;
        reader.ReadInt32(); // index version
        var count = reader.ReadInt32();
        if (count < 0 || count > 10_000)
            throw new InvalidDataException($"Font pack '{name}': {count} entries is not a plausible count.");
        var fonts = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < count; i++)
        {
            var path = reader.ReadString();
            var offset = reader.ReadInt32();
            var size = reader.ReadInt32();
            if (offset < 0 || size < 0 || (long)dataStart + offset + size > pack.Length)
                throw new InvalidDataException($"Font pack '{name}': entry '{path}' ({size} bytes at {offset}) runs past the end of the pack.");
            if (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                fonts[path] = pack.AsSpan(dataStart + offset, size).ToArray();
        }
        return fonts;
    }
}
