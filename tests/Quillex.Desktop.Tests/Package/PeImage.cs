/*
 * Reads a PE file's headers and resource tree in the constructor, so a finished instance is only
 * looked at. The section table is read before the resources, because Offset needs it to turn image
 * addresses into file positions. Wrong signatures throw InvalidDataException, and a read past the
 * end of the bytes throws as well.
 */
using System.Buffers.Binary;

namespace Quillex.Desktop.Tests.Package;

/// <summary>
/// What a Windows program says of itself, read from its bytes (no Windows needed): the machine,
/// the subsystem (a window or a console) and its resources by type and id.
/// </summary>
internal sealed class PeImage
{
    public const int IconType = 3, IconGroupType = 14;
    public const ushort Amd64 = 0x8664, WindowsGui = 2;

    private readonly byte[] _b;
    private readonly List<(uint Va, uint Size, uint Raw)> _sections = new();

    public PeImage(byte[] bytes)
    {
        _b = bytes;
        if (U16(0) != 0x5A4D) throw new InvalidDataException("no MZ header");
        int pe = I32(0x3C);
        if (U32(pe) != 0x00004550) throw new InvalidDataException("no PE signature");
        Machine = U16(pe + 4);
        int sections = U16(pe + 6), optional = pe + 24, optionalSize = U16(pe + 20);
        bool plus = U16(optional) == 0x20B;
        Subsystem = U16(optional + 68);
        int directories = optional + (plus ? 112 : 96);
        uint resources = U32(directories + 2 * 8);
        for (int i = 0; i < sections; i++)
        {
            int s = optional + optionalSize + 40 * i;
            // Keeps the larger of the size in memory and the size in the file, as either may
            // exceed the other.
            _sections.Add((U32(s + 12), Math.Max(U32(s + 8), U32(s + 16)), U32(s + 20)));
        }
        // A zero address means the program has no resources, and the dictionary stays empty.
        if (resources != 0) Walk(Offset(resources), Offset(resources), 0, 0, 0);
    }

    public ushort Machine { get; }
    public ushort Subsystem { get; }

    /// <summary>Every resource's bytes by (type, id), the first language of each.</summary>
    public Dictionary<(int Type, int Id), byte[]> Resources { get; } = new();

    /// <summary>
    /// Descends from type to id to language, carrying the keys found so far. Subfolder and entry
    /// positions count from the root of the tree, but the data's own address is an image address
    /// and goes through Offset.
    /// </summary>
    private void Walk(int root, int dir, int depth, int type, int id)
    {
        int count = U16(dir + 12) + U16(dir + 14);
        for (int i = 0; i < count; i++)
        {
            uint name = U32(dir + 16 + 8 * i), target = U32(dir + 20 + 8 * i);
            int key = (name & 0x80000000) != 0 ? -1 : (int)name; // named entries are not ours to read
            if ((target & 0x80000000) != 0)
            {
                int sub = root + (int)(target & 0x7FFFFFFF);
                if (depth == 0) Walk(root, sub, 1, key, 0);
                else if (depth == 1) Walk(root, sub, 2, type, key);
                else Walk(root, sub, 3, type, id);
                continue;
            }
            int entry = root + (int)target;
            int at = Offset(U32(entry)), size = (int)U32(entry + 4);
            Resources.TryAdd((type, id), _b.AsSpan(at, size).ToArray());
        }
    }

    /// <summary>
    /// With a section at address 0x3000 stored at 0x1800, address 0x3010 gives file position
    /// 0x1810.
    /// </summary>
    private int Offset(uint rva)
    {
        foreach (var (va, size, raw) in _sections)
            if (rva >= va && rva < va + size) return (int)(rva - va + raw);
        throw new InvalidDataException($"address 0x{rva:x} is in no section");
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_b.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_b.AsSpan(at));
    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_b.AsSpan(at));
}
