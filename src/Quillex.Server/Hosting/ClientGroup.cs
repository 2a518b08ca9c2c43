using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Quillex.Server.Hosting;

/// <summary>
/// Whom one token bucket stands for: an IPv4 address, or an IPv6 /64. A single IPv6 host is
/// usually handed a whole /64 and may pick any address in it, so counting per address would let
/// it send from billions of them; an IPv4 client reached over an IPv6 socket is the IPv4 address.
/// </summary>
internal readonly struct ClientGroup : IEquatable<ClientGroup>
{
    private readonly ulong bits;
    private readonly bool isIPv4;

    private ClientGroup(ulong bits, bool isIPv4)
    {
        this.bits = bits;
        this.isIPv4 = isIPv4;
    }

    public static ClientGroup Of(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        return address.AddressFamily == AddressFamily.InterNetwork
            ? new ClientGroup(BinaryPrimitives.ReadUInt32BigEndian(bytes), isIPv4: true)
            : new ClientGroup(BinaryPrimitives.ReadUInt64BigEndian(bytes), isIPv4: false);
    }

    public bool Equals(ClientGroup other) => bits == other.bits && isIPv4 == other.isIPv4;

    public override bool Equals(object? obj) => obj is ClientGroup other && Equals(other);

    // Seeded per process: clients choose their addresses, and must not be able to choose ones that
    // all land in one chain of the table.
    public override int GetHashCode() => HashCode.Combine(bits, isIPv4);

}
