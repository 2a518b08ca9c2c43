using System.Net;
using Microsoft.AspNetCore.Http;
using Quillex.Server.Configuration;
using Quillex.Server.Protocol;

namespace Quillex.Server.Hosting;

/// <summary>
/// One token bucket per client (an IPv4 address or an IPv6 /64, see <see cref="ClientGroup"/>),
/// over every request including the static files. The protocol carries no secret, so this is
/// what keeps one client from rewriting many devices' progress or flooding the store.
/// <para>
/// The buckets live in a table of fixed size (<see cref="RateLimitSettings.MaxClients"/>), so its
/// memory is the same whatever the number of addresses that write to the server. A bucket that
/// has been left alone long enough to fill again is no different from none, and its place is
/// given to the next new client. When every place holds a client seen too recently for that,
/// new clients share one bucket until a place comes free: an attacker who sends from more
/// addresses than the table holds is then limited as one client, instead of pushing out the
/// buckets of those it has already emptied.
/// </para>
/// </summary>
internal sealed class ClientRateLimiter
{
    // Shards, each behind a lock of its own, so that requests of different clients seldom wait on each other.
    private const int ShardCount = 16;

    private readonly Shard[] shards;
    private readonly RateLimitSettings settings;
    private readonly TimeProvider time;

    public ClientRateLimiter(RateLimitSettings settings, TimeProvider time)
    {
        this.settings = settings;
        this.time = time;
        var perShard = Math.Max(1, (settings.MaxClients + ShardCount - 1) / ShardCount);
        var refill = TimeSpan.FromSeconds((double)settings.Burst / settings.PermitsPerSecond);
        var refillTicks = (long)Math.Ceiling(refill.TotalSeconds * time.TimestampFrequency);
        shards = new Shard[ShardCount];
        for (var i = 0; i < ShardCount; i++)
        {
            shards[i] = new Shard(perShard, settings.Burst, settings.PermitsPerSecond / (double)time.TimestampFrequency, refillTicks);
        }
    }

    /// <summary>Clients that hold a bucket of their own; never more than the table's size.</summary>
    public int Count => shards.Sum(s => s.Count);

    public int Capacity => shards.Sum(s => s.Capacity);

    /// <summary>Takes a token from the client's bucket; when there is none, how long until there is.</summary>
    public bool TryTake(IPAddress address, out TimeSpan retryAfter)
    {
        var group = ClientGroup.Of(address);
        var shard = shards[(int)((uint)group.GetHashCode() % ShardCount)];
        var wait = shard.TryTake(group, time.GetTimestamp());
        retryAfter = wait <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(wait / settings.PermitsPerSecond);
        return wait <= 0;
    }

    /// <summary>The middleware: a request over its client's limit is answered 429 with "Retry-After" and the error state.</summary>
    public Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var address = ClientAddress(context);
        if ((settings.ExemptLoopback && IPAddress.IsLoopback(address)) || TryTake(address, out var retryAfter))
        {
            return next(context);
        }

        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Replies.ErrorAsync(context, ErrorType.TooManyRequests, StatusCodes.Status429TooManyRequests);
    }

    /// <summary>An IPv4 client reached over an IPv6 socket counts as the same address.</summary>
    public static IPAddress ClientAddress(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }

    /// <summary>
    /// A sixteenth of the table: its places in arrays allocated once, kept in the order they were last
    /// used, so the one used longest ago is the first to test for reuse.
    /// </summary>
    private sealed class Shard
    {
        private readonly Lock gate = new();
        private readonly Dictionary<ClientGroup, int> places;
        private readonly ClientGroup[] groups;
        private readonly double[] tokens;
        private readonly long[] stamps;
        private readonly int[] newer;
        private readonly int[] older;
        private readonly double burst;
        private readonly double perTick;
        private readonly long refillTicks;
        private int used;
        private int newest = -1;
        private int oldest = -1;

        // The bucket new clients share while every place is taken.
        private double overflowTokens;
        private long overflowStamp = long.MinValue;

        public Shard(int capacity, int burst, double perTick, long refillTicks)
        {
            Capacity = capacity;
            places = new Dictionary<ClientGroup, int>(capacity);
            groups = new ClientGroup[capacity];
            tokens = new double[capacity];
            stamps = new long[capacity];
            newer = new int[capacity];
            older = new int[capacity];
            this.burst = burst;
            this.perTick = perTick;
            this.refillTicks = refillTicks;
        }

        public int Capacity { get; }

        public int Count
        {
            get
            {
                lock (gate)
                {
                    return used;
                }
            }
        }

        /// <summary>0 when a token was taken, else the tokens missing until one is there (less than 1).</summary>
        public double TryTake(ClientGroup group, long now)
        {
            lock (gate)
            {
                if (places.TryGetValue(group, out var place))
                {
                    Unlink(place);
                }
                else
                {
                    place = FreePlace(now);
                    if (place < 0)
                    {
                        return Take(ref overflowTokens, ref overflowStamp, now);
                    }

                    places[group] = place;
                    groups[place] = group;
                    tokens[place] = burst;
                    stamps[place] = now;
                }

                LinkNewest(place);
                return Take(ref tokens[place], ref stamps[place], now);
            }
        }

        private double Take(ref double left, ref long stamp, long now)
        {
            left = stamp == long.MinValue ? burst : Math.Min(burst, left + ((now - stamp) * perTick));
            stamp = now;
            if (left >= 1)
            {
                left -= 1;
                return 0;
            }

            return 1 - left;
        }

        /// <summary>A place never used, or the oldest one once its bucket is full again; -1 when there is none.</summary>
        private int FreePlace(long now)
        {
            if (used < Capacity)
            {
                return used++;
            }

            if (now - stamps[oldest] < refillTicks)
            {
                return -1;
            }

            var place = oldest;
            Unlink(place);
            places.Remove(groups[place]);
            return place;
        }

        private void Unlink(int place)
        {
            var n = newer[place];
            var o = older[place];
            if (n >= 0)
            {
                older[n] = o;
            }
            else
            {
                newest = o;
            }

            if (o >= 0)
            {
                newer[o] = n;
            }
            else
            {
                oldest = n;
            }
        }

        private void LinkNewest(int place)
        {
            newer[place] = -1;
            older[place] = newest;
            if (newest >= 0)
            {
                newer[newest] = place;
            }

            newest = place;
            if (oldest < 0)
            {
                oldest = place;
            }
        }
    }
}
