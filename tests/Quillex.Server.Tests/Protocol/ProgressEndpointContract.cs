/*
 * Holds the tests for reading and uploading a device's progress; a derived class supplies the
 * server, and with it the database. A test usually sends a GET for progress or a POST with an
 * upload, then checks both the reply and the row in Server.Store. The server and its store may be
 * shared between tests, so nearly all of them take a new device id to start without a row. The
 * order of calls matters: the first progress request grants the welcome gems, and an upload
 * replaces the stored count.
 */
using System.Net;
using System.Text.Json;
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>
/// "app_request.php" over HTTP, run once on SQLite and once on PostgreSQL. The server is
/// configured with 5 welcome gems, at most 1000 gems and scores up to 1,000,000.
/// </summary>
public abstract class ProgressEndpointContract
{
    /// <summary>
    /// Supplied by the derived class, which keeps ownership; the tests here never dispose it.
    /// </summary>
    protected abstract TestServer Server { get; }

    private HttpClient Client => Server.Client;

    [StoreFact]
    public async Task First_progress_request_activates_the_device_and_grants_the_welcome_gems_once()
    {
        var device = NewDeviceId();

        var first = await Client.GetJsonAsync(ProgressUrl(16, "android", device));
        var second = await Client.GetJsonAsync(ProgressUrl(16, "android", device));

        Assert.Equal(200, first.Status);
        Assert.Equal("""{"state":"success","type":2,"iosid":"","Gems":5,"score":"0","LevelScoreString":"","LevelStarString":""}""", first.Text);
        // Gems in the reply is what this request grants, not the balance: the second reply says 0
        // while the store still holds 5.
        Assert.Equal(0, second.Json.GetProperty("Gems").GetInt32());
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        Assert.NotNull(stored);
        Assert.True(stored.Activated);
        Assert.Equal(5, stored.Gems);
        Assert.Equal(5, stored.WelcomeGems);
    }

    [StoreFact]
    public async Task Racing_first_requests_grant_the_welcome_gems_to_one_of_them()
    {
        var device = NewDeviceId();

        // All sixteen requests are started before any is awaited, so they compete for the same
        // missing row.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Client.GetJsonAsync(ProgressUrl(16, "android", device))));

        Assert.All(replies, r => Assert.Equal(200, r.Status));
        // Sorting makes the check independent of which request wins: one 5 and fifteen zeros, so
        // the gems are neither granted twice nor lost.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 5], replies.Select(r => r.Json.GetProperty("Gems").GetInt32()).Order());
    }

    [StoreFact]
    public async Task Welcome_gems_are_granted_per_app_and_device()
    {
        var device = NewDeviceId();

        // The same device id is used for both apps, so the app id must be part of what identifies
        // a row.
        var inApp16 = await Client.GetJsonAsync(ProgressUrl(16, "android", device));
        var inApp17 = await Client.GetJsonAsync(ProgressUrl(17, "android", device));

        Assert.Equal(5, inApp16.Json.GetProperty("Gems").GetInt32());
        // App 17 names no welcome gems.
        Assert.Equal(0, inApp17.Json.GetProperty("Gems").GetInt32());
    }

    [StoreFact]
    public async Task Upload_is_stored_and_comes_back_in_the_progress_reply()
    {
        var device = NewDeviceId();
        // Uses up the welcome gems first. The upload of 42 then replaces the 5, and the later
        // progress request adds nothing, so exactly 42 is stored.
        await Client.GetJsonAsync(ProgressUrl(16, "iphone", device));

        var upload = await Client.PostJsonAsync("app_request.php", Upload(16, "iphone", device, gems: 42, score: 12345, phoneName: "Ann's phone ü"));
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        var progress = await Client.GetJsonAsync(ProgressUrl(16, "iphone", device));

        Assert.Equal(200, upload.Status);
        Assert.Equal("""{"state":"success","iosid":"900016"}""", upload.Text);
        // The score travels as a JSON string, unlike Gems, which is a number.
        Assert.Equal(JsonValueKind.String, progress.Json.GetProperty("score").ValueKind);
        Assert.Equal("12345", progress.Json.GetProperty("score").GetString());
        Assert.Equal("1", progress.Json.GetProperty("LevelScoreString").GetString());
        Assert.Equal("1", progress.Json.GetProperty("LevelStarString").GetString());
        Assert.Equal("900016", progress.Json.GetProperty("iosid").GetString());
        Assert.Equal(42, stored!.Gems);
        // The apostrophe and the umlaut show that the name passes through form decoding and the
        // database unchanged.
        Assert.Equal("Ann's phone ü", stored.PhoneName);
        Assert.Equal("720x1280", stored.Ratio);
    }

    [StoreFact]
    public async Task An_upload_never_lowers_the_stored_high_score_but_gems_follow_the_upload()
    {
        var device = NewDeviceId();

        // No progress request comes before the uploads, so the welcome gems are still due when
        // progress is read. The count goes from 300 to 20, then to 20 + 5 = 25, while the score
        // stays at the larger of 9000 and 10.
        await Client.PostJsonAsync("app_request.php", Upload(16, "android", device, gems: 300, score: 9000));
        var lower = await Client.PostJsonAsync("app_request.php", Upload(16, "android", device, gems: 20, score: 10));
        var progress = await Client.GetJsonAsync(ProgressUrl(16, "android", device));

        Assert.Equal(200, lower.Status);
        Assert.Equal("9000", progress.Json.GetProperty("score").GetString());
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        // Gems are spent in the game, so a lower count is a real change; the welcome gems were added on top.
        Assert.Equal(25, stored!.Gems);
    }

    [StoreFact]
    public async Task Upload_before_the_first_progress_request_leaves_the_welcome_gems_to_that_request()
    {
        var device = NewDeviceId();

        // The upload creates the row but must not mark the welcome gems as granted, or the device
        // would lose them.
        await Client.PostJsonAsync("app_request.php", Upload(16, "android", device, gems: 7, score: 500));
        var progress = await Client.GetJsonAsync(ProgressUrl(16, "android", device));

        Assert.Equal(5, progress.Json.GetProperty("Gems").GetInt32());
        Assert.Equal("500", progress.Json.GetProperty("score").GetString());
    }

    /// <summary>
    /// Only plain digits count as a number: a sign, an exponent, a leading blank, a decimal point
    /// and empty text are all refused. A score above its limit is refused too, whereas gems just
    /// above theirs are cut down, as the next theory shows.
    /// </summary>
    [StoreTheory]
    [InlineData("0", "0", 200)]
    [InlineData("1000", "1000000", 200)]     // exactly the limits
    [InlineData("0", "1000001", 400)]        // score above the limit
    [InlineData("-1", "0", 400)]
    [InlineData("0", "-5", 400)]
    [InlineData("+3", "0", 400)]
    [InlineData("1e3", "0", 400)]
    [InlineData(" 3", "0", 400)]
    [InlineData("3.0", "0", 400)]
    [InlineData("", "0", 400)]
    [InlineData("999999999999999999999", "0", 400)] // more digits than any count has
    [InlineData("0", "99999999999999999999", 400)]
    public async Task Uploaded_numbers_must_be_whole_and_within_the_limits(string gems, string score, int expected)
    {
        var device = NewDeviceId();

        // UploadFields takes the numbers as text, so forms such as "+3" or "1e3" reach the server
        // as written.
        var reply = await Client.PostJsonAsync("app_request.php", UploadFields("16", "android", device, gems, score));

        Assert.Equal(expected, reply.Status);
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        if (expected == 200)
        {
            // No progress request is sent, so no welcome gems are mixed into the stored count.
            Assert.Equal(long.Parse(gems), stored!.Gems);
            Assert.Equal(long.Parse(score), stored.HighScore);
        }
        else
        {
            Assert.Equal("""{"state":"error","error_type":3}""", reply.Text);
            // A refused upload leaves no row at all, even when only one of its two numbers is bad.
            Assert.Null(stored);
        }
    }

    /// <summary>
    /// The value decides, not the number of digits: with leading zeros, 1001 is held at 1000 and
    /// 999 stays 999. Values beyond the range of int or long must be held too and not overflow.
    /// There is still an end to this, since the longer run of nines in the theory above gets 400.
    /// </summary>
    [StoreTheory]
    [InlineData("1001", 1000)]
    [InlineData("2147483647", 1000)]
    [InlineData("2147483648", 1000)]
    [InlineData("99999999999999999999", 1000)]
    [InlineData("00000000000000001001", 1000)]
    [InlineData("00000000000000000999", 999)]
    public async Task Gems_above_the_limit_are_held_at_it_and_the_score_is_stored_all_the_same(string gems, long storedGems)
    {
        var device = NewDeviceId();

        var reply = await Client.PostJsonAsync("app_request.php", UploadFields("16", "android", device, gems, "4200"));

        Assert.Equal(200, reply.Status);
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        Assert.Equal(storedGems, stored!.Gems);
        // The score must survive the cut, so too many gems do not cost the player the upload.
        Assert.Equal(4200, stored.HighScore);
    }

    [StoreFact]
    public async Task Welcome_gems_never_lift_the_stored_gems_above_the_limit()
    {
        var device = NewDeviceId();

        // 998 + 5 would be 1003, so the store stops at 1000. The reply still reports the full
        // grant of 5.
        await Client.PostJsonAsync("app_request.php", Upload(16, "android", device, gems: 998, score: 1));
        var progress = await Client.GetJsonAsync(ProgressUrl(16, "android", device));

        Assert.Equal(5, progress.Json.GetProperty("Gems").GetInt32());
        var stored = await Server.Store.FindAsync(new DeviceKey(16, device), default);
        Assert.Equal(1000, stored!.Gems);
    }

    /// <summary>
    /// Each query breaks at least one rule: a text that is too long or empty, a character that is
    /// not allowed, an appId that is no positive number, a key given twice, or a key left out.
    /// Special characters are percent-encoded so that they reach the server's checks in decoded
    /// form, such as %00 for a NUL. An overlong phoneType counts as malformed, not as an unknown
    /// type.
    /// </summary>
    public static TheoryData<string> HostileProgressQueries => new()
    {
        "app_request.php?appId=16&phoneType=android&phoneId=" + new string('a', 65) + "&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=abc%27%3B%20DROP%20TABLE%20device_progress%3B--&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=..%2F..%2Fetc&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=abc%00def&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=abc&Ratio=1x1&PName=a%00b",
        "app_request.php?appId=16&phoneType=android&phoneId=abc&Ratio=" + new string('9', 33) + "&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=abc&Ratio=1x1&PName=" + new string('n', 129),
        "app_request.php?appId=-16&phoneType=android&phoneId=abc&Ratio=1x1&PName=",
        "app_request.php?appId=sixteen&phoneType=android&phoneId=abc&Ratio=1x1&PName=",
        "app_request.php?appId=16&appId=17&phoneType=android&phoneId=abc&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android&phoneId=abc&phoneId=def&Ratio=1x1&PName=",
        "app_request.php?appId=16&phoneType=android",
        "app_request.php",
        "app_request.php?appId=16&phoneType=" + new string('x', 17) + "&phoneId=abc",
    };

    [StoreTheory]
    [MemberData(nameof(HostileProgressQueries))]
    public async Task Hostile_progress_requests_are_refused_without_touching_the_store(string url)
    {
        var reply = await Client.GetJsonAsync(url);

        Assert.Equal(400, reply.Status);
        Assert.Equal(3, reply.Json.GetProperty("error_type").GetInt32());
        // Several of the queries use the device id "abc", so a row under that key would betray a
        // partial write. No other test on this store may save app 16 with "abc", or this check
        // fails.
        Assert.Null(await Server.Store.FindAsync(new DeviceKey(16, "abc"), default));
    }

    [StoreFact]
    public async Task Unknown_app_and_phone_type_answer_an_error_state()
    {
        var device = NewDeviceId();

        // The unknown app is tried with a progress request and the unknown type with an upload, so
        // both paths are shown to answer 200 with an error state.
        var unknownApp = await Client.GetJsonAsync(ProgressUrl(99, "android", device));
        var unknownType = await Client.PostJsonAsync("app_request.php", Upload(16, "windows", device, 1, 1));

        Assert.Equal((200, """{"state":"error","error_type":1}"""), (unknownApp.Status, unknownApp.Text));
        Assert.Equal((200, """{"state":"error","error_type":2}"""), (unknownType.Status, unknownType.Text));
        // Neither request may leave a row behind, although both are well formed.
        Assert.Null(await Server.Store.FindAsync(new DeviceKey(99, device), default));
        Assert.Null(await Server.Store.FindAsync(new DeviceKey(16, device), default));
    }

    [StoreTheory]
    [InlineData("My+Phone")]
    [InlineData("My%20Phone")]
    public async Task Blanks_may_be_encoded_either_way(string encodedName)
    {
        var device = NewDeviceId();

        // The address is written out by hand so that the encoded name reaches the server exactly
        // as the row gives it.
        var reply = await Client.GetJsonAsync($"app_request.php?appId=16&phoneType=android&phoneId={device}&Ratio=720x1280&PName={encodedName}");

        Assert.Equal(200, reply.Status);
        Assert.Equal("My Phone", (await Server.Store.FindAsync(new DeviceKey(16, device), default))!.PhoneName);
    }

    [StoreFact]
    public async Task An_upload_that_is_not_a_form_is_refused()
    {
        var device = NewDeviceId();
        // The body carries sensible values for the same fields, so the content type is what gets
        // it refused. With two dollar signs, single braces are plain text and only the doubled
        // ones insert the device id.
        using var json = new StringContent($$"""{"appId":16,"phoneType":"android","phoneId":"{{device}}","gems":1,"score":1}""", System.Text.Encoding.UTF8, "application/json");

        using var response = await Client.PostAsync("app_request.php", json);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Null(await Server.Store.FindAsync(new DeviceKey(16, device), default));
    }

    [StoreFact]
    public async Task An_oversized_upload_is_refused_without_a_server_error()
    {
        var device = NewDeviceId();
        // lStarString alone is 64 * 1024 = 65,536 characters, while the other fields are ordinary,
        // so size is the only reason to refuse it.
        using var content = new StringContent("appId=16&phoneType=android&phoneId=" + device + "&gems=1&score=1&lStarString=" + new string('1', 64 * 1024),
            System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");

        using var response = await Client.PostAsync("app_request.php", content);

        // Accepts any 4xx status, so the test does not depend on which check stops the upload
        // first.
        Assert.InRange((int)response.StatusCode, 400, 499);
        Assert.Null(await Server.Store.FindAsync(new DeviceKey(16, device), default));
    }

    [StoreFact]
    public async Task Stored_text_that_contains_the_games_key_words_still_yields_the_keys_the_game_looks_for()
    {
        // The game reads "iosid" and "Gems" whenever the raw reply contains those words.
        var device = NewDeviceId();
        // The values hold a quote, a closing brace and markup, which would break the reply if they
        // were pasted into it unescaped. FormUrlEncodedContent encodes them, so the server
        // receives them as written here.
        var fields = new FormUrlEncodedContent(
        [
            new("appId", "16"), new("phoneType", "android"), new("phoneId", device), new("gems", "1"), new("score", "2"),
            new("lStarString", "Gems iosid CongfigVersion \"}"), new("lScoreString", "<b>&amp;</b>"), new("Ratio", "1x1"), new("PName", ""),
        ]);
        await Client.PostJsonAsync("app_request.php", fields);

        var progress = await Client.GetJsonAsync(ProgressUrl(16, "android", device));

        // Reading through the JSON parser shows that the text comes back whole, with no HTML
        // decoding or extra escaping.
        Assert.Equal("Gems iosid CongfigVersion \"}", progress.Json.GetProperty("LevelStarString").GetString());
        Assert.Equal("<b>&amp;</b>", progress.Json.GetProperty("LevelScoreString").GetString());
        // The words inside the stored text are not enough: the real keys must be there too, each
        // with its own type.
        Assert.Equal(JsonValueKind.Number, progress.Json.GetProperty("Gems").ValueKind);
        Assert.Equal(JsonValueKind.String, progress.Json.GetProperty("iosid").ValueKind);
    }
}
