/*
 * Drives UHttp, which reads pictures and texts from packed resources, a cache folder or the web,
 * and PngCheck, which decides whether bytes form a whole PNG. The constructor puts a fake
 * transport answered by Serve into an OnlineWorld, and Loader and ReadPicture create components
 * whose completion and error events feed shared counters. Web and cache reads finish in a later
 * frame, so a test has to call Settle between Read and its asserts. Where the data came from is
 * judged by the calls recorded in _net and by the contents of the cache folder.
 */
using System.Text;
using Quillex.Engine;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The picture and text loader: where it reads from, its cache, names it refuses, downloads it refuses.</summary>
[Collection("Online")]
public sealed class LoaderTests : IDisposable
{
    private const string Icons = OnlineWorld.Host + "images/icon/";
    private readonly byte[] _png = TestPng.Make(10, 6);
    private readonly FakeTransport _net;
    private readonly OnlineWorld _w;
    /// <summary>
    /// Totals over all loaders of one test, so a second good read is expected as (2, 0). xUnit
    /// builds a new instance for each test case, which starts them at zero.
    /// </summary>
    private int _completed, _failed;
    private object? _lastData;
    /// <summary>
    /// Picture bytes a test wants served instead of _png; null means _png. It has to be set before
    /// the read that should receive it.
    /// </summary>
    private byte[]? _served;

    public LoaderTests()
    {
        // The lambda calls Serve at request time, so a _served value set later in the test body
        // still takes effect. The reply task is already finished, so any delay a test sees comes
        // from the loader and its frames, not from the network.
        _net = new FakeTransport((call, _) => Task.FromResult(Serve(call)));
        _w = new OnlineWorld(_net);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>The asset server: pictures under images/icon/, one text file, 404 for the rest.</summary>
    private HttpReply Serve(HttpCall call)
    {
        var path = call.Url.AbsolutePath;
        // A name containing "notpng" gets status 200 with an HTML body, which shows that a good
        // status alone does not make a picture.
        if (path.StartsWith("/images/icon/", StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal))
            return new HttpReply(200, path.Contains("notpng") ? Encoding.UTF8.GetBytes("<html>not found</html>") : _served ?? _png);
        if (path == "/GameConfig/Mallowmere/notes.txt") return new HttpReply(200, Encoding.UTF8.GetBytes("line one\nline two"));
        return new HttpReply(404, Array.Empty<byte>());
    }

    private UHttp Loader()
    {
        var loader = _w.H.Create("loader").AddComponent<UHttp>();
        // Both listeners are attached before the loader is returned, because a packed read raises
        // its event inside Read itself.
        loader.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, (EventRecord e) => { _completed++; _lastData = e.data; });
        loader.addEventListener(UHttp.EVENT_HTTP_ERROR, () => _failed++);
        return loader;
    }

    private UHttp ReadPicture(string file, bool check = true, string path = Icons)
    {
        var loader = Loader();
        loader.Read(file, UHttp.image, check, false, path);
        _w.Settle();
        _w.H.Tick();
        return loader;
    }

    /// <summary>
    /// GetFiles throws on a missing folder, so a cache that was never created counts as empty.
    /// </summary>
    private string[] CacheFiles() =>
        Directory.Exists(_w.CacheDirectory) ? Directory.GetFiles(_w.CacheDirectory).Select(f => Path.GetFileName(f)).ToArray() : Array.Empty<string>();

    [Fact]
    public void A_first_read_downloads_and_keeps_the_picture_and_a_second_takes_the_kept_copy()
    {
        var first = ReadPicture("icon_1.png");
        Assert.Equal((1, 0), (_completed, _failed));
        Assert.Equal((10, 6), (first.texture!.Width, first.texture.Height));
        Assert.Equal(Icons + "icon_1.png", Assert.Single(_net.Calls).Url.OriginalString);
        Assert.Equal(_png, File.ReadAllBytes(Path.Combine(_w.CacheDirectory, "icon_1.png")));

        var second = ReadPicture("icon_1.png");
        Assert.Equal((2, 0), (_completed, _failed));
        // Still one call after two reads: the second picture can only have come from the kept
        // file.
        Assert.Single(_net.Calls);
        Assert.Equal(_png, second.GetTexture()!.EncodedBytes);
        Assert.Null(_lastData); // picture reads complete without data
    }

    [Fact]
    public void Web_and_cache_reads_complete_in_a_later_frame_never_in_the_call()
    {
        // The counters are compared straight after each Read, before Settle, once for the web and
        // once for the kept copy. Callers can therefore rely on the event arriving after Read has
        // returned, whichever source is used.
        var loader = Loader();
        loader.Read("icon_2.png", UHttp.image, true, false, Icons);
        Assert.Equal((0, 0), (_completed, _failed));
        _w.Settle();
        Assert.Equal(1, _completed);
        loader.Read("icon_2.png", UHttp.image, true, false, Icons);
        Assert.Equal(1, _completed);
        _w.Settle();
        Assert.Equal(2, _completed);
    }

    [Fact]
    public void Checking_with_no_cache_folder_makes_the_folder_and_reports_nothing_there()
    {
        // This must come before CheckLocalFile, which creates the folder as a side effect even
        // though it answers false.
        Assert.False(Directory.Exists(_w.CacheDirectory));
        Assert.False(Loader().CheckLocalFile("icon_1.png"));
        Assert.True(Directory.Exists(_w.CacheDirectory));
        Assert.Equal(Path.Combine(_w.DataDirectory, "Resources") + Path.DirectorySeparatorChar, UHttp.GetLocalDataPath());
    }

    [Fact]
    public void A_picture_read_without_the_check_does_nothing()
    {
        ReadPicture("icon_1.png", check: false);
        Assert.Equal((0, 0), (_completed, _failed));
        Assert.Empty(_net.Calls);
    }

    [Theory]
    [InlineData("missing.txt", 404)]
    [InlineData("notpng.png", 200)]
    public void A_failed_or_non_picture_download_is_an_error_and_leaves_the_cache_alone(string file, int _)
    {
        // "missing.txt" becomes "missing.bin" under nowhere/, which Serve answers with 404.
        // "notpng.png" keeps its name and the icon address, so it arrives with status 200 and
        // fails on its content.
        var loader = ReadPicture(file.Replace(".txt", ".bin"), path: file == "missing.txt" ? OnlineWorld.Host + "nowhere/" : Icons);
        Assert.Equal((0, 1), (_completed, _failed));
        Assert.Null(loader.texture);
        Assert.Empty(CacheFiles());
    }

    public static IEnumerable<object[]> NotPictures()
    {
        var good = TestPng.Make(4, 4);
        // Changes a clone, so the good picture stays intact for the cases yielded after it.
        byte[] With(Action<byte[]> change) { var b = (byte[])good.Clone(); change(b); return b; }
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "signature only", good[..8] };
        yield return new object[] { "cut in the data", good[..(good.Length - 20)] };
        // An IEND chunk has no data and takes 12 bytes (length 4, type 4, CRC 4), so this drops
        // exactly the end chunk.
        yield return new object[] { "no end", good[..(good.Length - 12)] };
        yield return new object[] { "bad signature", With(b => b[1] = (byte)'X') };
        // Byte 29 is the first CRC byte of IHDR: signature 8, length 4, type 4 and data 13 come
        // before it.
        yield return new object[] { "header crc", With(b => b[29] ^= 0xFF) };
        // The CRCs of a rebuilt file match its header, so only the header value itself can cause
        // the refusal in this and the next three cases.
        yield return new object[] { "zero width", Rebuilt(0, 4, 8, 6) };
        yield return new object[] { "huge side", Rebuilt(100000, 4, 8, 6) };
        yield return new object[] { "bad depth", Rebuilt(4, 4, 3, 6) };
        yield return new object[] { "bad colour type", Rebuilt(4, 4, 8, 5) };
        // Byte 33 follows the signature (8) and IHDR (25), so it is the high byte of the next
        // chunk's length. 0x7F there claims more than two billion bytes, which must not overflow
        // or read past the array.
        yield return new object[] { "chunk length past the end", With(b => b[33] = 0x7F) };
        yield return new object[] { "trailing bytes", good.Concat(new byte[] { 1, 2, 3 }).ToArray() };
        // UTF-8 writes U+0089 as two bytes, so the signature already fails at the first byte.
        yield return new object[] { "text", Encoding.UTF8.GetBytes("\u0089PNG\r\n\u001a\nnot really") };
    }

    /// <summary>A PNG whose header says the given size, depth and colour type (CRCs right).</summary>
    private static byte[] Rebuilt(uint w, uint h, byte depth, byte colour)
    {
        using var s = new MemoryStream();
        s.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width fills bytes 0 to 3, height 4 to 7, then depth and colour type. The last three
        // bytes (compression, filter, interlace) stay 0, the ordinary values.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = depth; ihdr[9] = colour;
        TestPng.Chunk(s, "IHDR", ihdr);
        TestPng.Chunk(s, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        TestPng.Chunk(s, "IEND", []);
        return s.ToArray();
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Only_a_whole_well_formed_PNG_counts_as_a_picture(string what, byte[] bytes)
    {
        Assert.False(PngCheck.TryRead(bytes, out _, out _), what);
        // A good picture is read beside each bad one, so a checker that refused everything would
        // fail here too.
        Assert.True(PngCheck.TryRead(TestPng.Make(3, 5), out int w, out int h));
        Assert.Equal((3, 5), (w, h));
    }

    [Theory]
    [InlineData(1024, 1, true)]
    [InlineData(1, 1024, true)]
    [InlineData(1024, 1024, true)]
    [InlineData(1025, 1, false)]
    [InlineData(1, 1025, false)]
    [InlineData(4000, 4000, false)]
    public void A_picture_larger_than_an_icon_is_an_error_and_is_not_kept(int width, int height, bool taken)
    {
        // The limit is 1024 on each side, inclusive: 1024 by 1024 is taken, while 1025 by 1 is
        // refused although it has far fewer pixels.
        _served = TestPng.Make(width, height);
        var loader = ReadPicture("big.png");
        Assert.Equal(taken ? (1, 0) : (0, 1), (_completed, _failed));
        Assert.Equal(taken, loader.texture != null);
        Assert.Equal(taken ? new[] { "big.png" } : Array.Empty<string>(), CacheFiles());
    }

    [Fact]
    public void A_damaged_kept_copy_is_an_error_and_is_let_go_so_the_next_read_downloads_again()
    {
        Directory.CreateDirectory(_w.CacheDirectory);
        // 40 bytes hold the signature and IHDR (33) and stop inside the next chunk's 8-byte head.
        File.WriteAllBytes(Path.Combine(_w.CacheDirectory, "icon_3.png"), _png[..40]);
        ReadPicture("icon_3.png");
        Assert.Equal((0, 1), (_completed, _failed));
        // The failing read does not turn to the web by itself; it only clears the way, and the
        // download belongs to the next read.
        Assert.Empty(_net.Calls);
        ReadPicture("icon_3.png");
        Assert.Equal((1, 1), (_completed, _failed));
        Assert.Single(_net.Calls);
    }

    /// <summary>A picture whose framing and CRCs are right but whose image data is damaged.</summary>
    private static byte[] DamagedData()
    {
        var good = TestPng.Make(10, 6);
        // The IDAT body starts after the signature (8), IHDR (25) and its own length and type (8).
        var bytes = (byte[])good.Clone();
        // 8 + 25 + 8 = 41, the first byte of the IDAT body; its length field stands at 33.
        int start = 8 + 25 + 8;
        int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 25));
        bytes[start + length / 2] ^= 0x5A;
        // A chunk's CRC covers its type and data but not its length, hence the start 4 bytes
        // earlier and 4 bytes more. With the CRC renewed, checking chunks alone finds nothing
        // wrong, and only decoding the image data can show the damage.
        var crc = PngCheck.Crc(bytes.AsSpan(start - 4, 4 + length));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(start + length), crc);
        return bytes;
    }

    [Fact]
    public void A_kept_copy_with_damaged_image_data_is_deleted_and_fetched_again_next_time()
    {
        var damaged = DamagedData();
        Directory.CreateDirectory(_w.CacheDirectory);
        var kept = Path.Combine(_w.CacheDirectory, "icon_4.png");
        File.WriteAllBytes(kept, damaged);

        var first = ReadPicture("icon_4.png");
        Assert.Equal((0, 1), (_completed, _failed));
        Assert.Null(first.texture);
        // Deleting the file is what lets the second read recover; if it stayed, every later read
        // would find the same damaged copy.
        Assert.False(File.Exists(kept));
        Assert.Empty(_net.Calls);

        var second = ReadPicture("icon_4.png");
        Assert.Equal((1, 1), (_completed, _failed));
        Assert.Single(_net.Calls);
        Assert.Equal(_png, File.ReadAllBytes(kept));
        Assert.Equal(_png, second.texture!.EncodedBytes);
    }

    [Fact]
    public void A_download_with_damaged_image_data_is_an_error_and_is_not_kept()
    {
        _served = DamagedData();
        var loader = ReadPicture("icon_5.png");
        Assert.Equal((0, 1), (_completed, _failed));
        Assert.Null(loader.texture);
        Assert.Empty(CacheFiles());
    }

    /// <summary>
    /// Covers parent steps, both kinds of slash, absolute paths, leading dots, an empty name, a
    /// drive or address prefix, characters such as space, NUL, percent and non-ASCII letters, and a
    /// length of 204.
    /// </summary>
    public static IEnumerable<object[]> HostileNames() => new[]
    {
        "../escape.png", "../../etc/passwd", "..", "...png", "a/../b.png", "sub/icon.png", "/tmp/abs.png", "\\win.png",
        "a\\..\\b.png", ".hidden.png", "", "icon .png", "icon%2F..%2Fx.png", "ic\u0000on.png", "icön.png", "icon?.png",
        "C:evil.png", "http://quillex.test/images/icon/x.png", new string('a', 200) + ".png",
    }.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_name_that_is_not_a_plain_cache_file_name_ends_in_an_error_and_touches_no_file(string name)
    {
        // Where "../escape.png" would land if it were joined to the cache folder Resources.
        var outside = Path.Combine(_w.DataDirectory, "escape.png");
        // Picture from the web, text with and without the check and no address, and text from a
        // given address. The name has to be refused on each route, which gives the four errors
        // expected below.
        foreach (var (type, check, path) in new[] { (UHttp.image, true, Icons), (UHttp.json, true, ""), (UHttp.json, false, ""), (UHttp.json, false, OnlineWorld.Host) })
        {
            Loader().Read(name, type, check, false, path);
            _w.Settle();
            _w.H.Tick();
        }
        Assert.Equal((0, 4), (_completed, _failed));
        Assert.Empty(_net.Calls);
        Assert.Empty(CacheFiles());
        Assert.False(File.Exists(outside));
        // The data directory may hold the cache folder and nothing beside it, which also catches
        // stray files under names other than escape.png.
        Assert.Equal(new[] { "Resources" }, Directory.GetFileSystemEntries(_w.DataDirectory).Select(Path.GetFileName).ToArray());
    }

    /// <summary>
    /// The event of the web read carries the text as received, while the file gets a line end
    /// added. The cached read returns the file's text, so the same note comes back with a final
    /// "\n" the second time.
    /// </summary>
    [Fact]
    public void A_web_text_is_kept_under_the_last_part_of_its_address_with_one_line_end()
    {
        var loader = Loader();
        loader.Read("notes.txt", UHttp.json, false, false, OnlineWorld.Host + "GameConfig/Mallowmere/");
        _w.Settle();
        Assert.Equal(1, _completed);
        Assert.Equal("line one\nline two", Assert.IsType<TxtEvent>(_lastData).txt);
        Assert.Equal("line one\nline two\n", File.ReadAllText(Path.Combine(_w.CacheDirectory, "notes.txt")));

        // Read again from the cache, without an address.
        loader.Read("notes.txt", UHttp.json, false, false, "");
        _w.Settle();
        Assert.Equal(2, _completed);
        Assert.Equal("line one\nline two\n", ((TxtEvent)_lastData!).txt);
        Assert.Single(_net.Calls);
    }

    [Fact]
    public void A_text_with_no_address_comes_from_the_text_server_and_its_folder()
    {
        // The cache is empty, so the check finds nothing and the empty address falls back to the
        // text server's own folder.
        var loader = Loader();
        loader.Read("notes.txt", UHttp.json, true, false, "");
        _w.Settle();
        Assert.Equal(OnlineWorld.Host + "GameConfig/Mallowmere/notes.txt", Assert.Single(_net.Calls).Url.OriginalString);
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void A_picture_with_no_address_comes_from_the_picture_server_and_its_folder()
    {
        ReadPicture("pic.png", path: "");
        Assert.Equal(OnlineWorld.Host + "GameImages/Mallowmere/pic.png", Assert.Single(_net.Calls).Url.OriginalString);
    }

    [Fact]
    public void Packed_resources_complete_in_the_same_call()
    {
        // No Settle anywhere here: the fourth argument selects packed resources, and each count is
        // right as soon as Read returns.
        var loader = Loader();
        loader.Read("images/popup/btn_like.png", UHttp.image, false, true, "");
        Assert.Equal(1, _completed);
        Assert.Equal("images/popup/btn_like", loader.texture!.Path);
        // A missing resource still counts as completed, with a null texture, so callers have to
        // test the texture and not just wait for the event.
        loader.Read("images/popup/no_such_picture.png", UHttp.image, false, true, "");
        Assert.Equal(2, _completed);
        Assert.Null(loader.texture);
        Assert.Empty(_net.Calls);
    }

    /// <summary>
    /// Type 1 cuts from the last dot and keeps directories, so "a.b.c" gives "a.b". Type 2 keeps
    /// what follows the last slash, extension included, so "dir/" gives an empty name. Type 3 gives
    /// an empty name too.
    /// </summary>
    [Theory]
    [InlineData("icon.png", 1, "icon")]
    [InlineData("dir/sub/icon.png", 1, "dir/sub/icon")]
    [InlineData("a.b.c", 1, "a.b")]
    [InlineData("plain", 1, "plain")]
    [InlineData("http://host/dir/file.txt", 2, "file.txt")]
    [InlineData("dir/", 2, "")]
    [InlineData("plain", 2, "plain")]
    [InlineData("a/b.png", 3, "")]
    public void File_names_without_extension_or_directories(string name, int type, string expected) =>
        Assert.Equal(expected, UHttp.GetFileName(name, type));

    [Fact]
    public void Disposing_forgets_the_picture_and_the_object_and_a_read_in_flight_then_reports_nothing()
    {
        var loader = Loader();
        loader.Read("icon_4.png", UHttp.image, true, false, Icons);
        // Disposed between Read and Settle, while the read is still pending. The listeners were
        // attached, so a late completion or error would show up in the counters.
        loader.Dispose();
        Assert.Null(loader.texture);
        _w.Settle();
        _w.H.Tick();
        Assert.Equal((0, 0), (_completed, _failed));
        Assert.False(loader.IsAlive());
    }
}
