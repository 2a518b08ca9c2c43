/*
 * Builds the relative URLs and form bodies that tests send to the server, and sends them through
 * an HttpClient. The URL builders return paths without a leading slash, to be resolved against the
 * client's BaseAddress. Both send helpers hand the response to one reader, which checks the media
 * type and returns status, JSON and raw text together. A status outside 2xx does not throw, so
 * tests can assert on error replies too.
 */
using System.Text.Json;

namespace Quillex.Server.Tests.Support;

/// <summary>The three requests built the way the game builds them: fields in the game's order, values percent-encoded.</summary>
public static class GameRequests
{
    public static string ConfigUrl(int appId, string phoneType, string phoneId, int ver) =>
        "app_update.php?appId=" + appId + "&phoneType=" + Uri.EscapeDataString(phoneType) + "&phoneId=" + Uri.EscapeDataString(phoneId) + "&ver=" + ver;

    /// <summary>
    /// An empty phoneName still sends its field, so the query then ends in "&amp;PName=".
    /// </summary>
    public static string ProgressUrl(int appId, string phoneType, string phoneId, string ratio = "720x1280", string phoneName = "") =>
        "app_request.php?appId=" + appId + "&phoneType=" + Uri.EscapeDataString(phoneType) + "&phoneId=" + Uri.EscapeDataString(phoneId)
        + "&Ratio=" + Uri.EscapeDataString(ratio) + "&PName=" + Uri.EscapeDataString(phoneName);

    public static FormUrlEncodedContent Upload(int appId, string phoneType, string phoneId, int gems, int score, string ratio = "720x1280", string phoneName = "") =>
        UploadFields(appId.ToString(), phoneType, phoneId, gems.ToString(), score.ToString(), ratio, phoneName);

    /// <summary>
    /// Takes the numbers as strings, so a test can also send an appId, gems or score that is not a
    /// number. FormUrlEncodedContent does the encoding and writes a space as "+", where the URL
    /// builders write "%20".
    /// </summary>
    public static FormUrlEncodedContent UploadFields(string appId, string phoneType, string phoneId, string gems, string score, string ratio = "720x1280", string phoneName = "") =>
        new(
        [
            new("appId", appId),
            new("phoneType", phoneType),
            new("phoneId", phoneId),
            new("gems", gems),
            new("score", score),
            new("lStarString", "1"),
            new("lScoreString", "1"),
            new("Ratio", ratio),
            new("PName", phoneName),
        ]);

    public static string NewDeviceId() => Guid.NewGuid().ToString("N");

    public static async Task<(int Status, JsonElement Json, string Text)> GetJsonAsync(this HttpClient client, string url)
    {
        using var response = await client.GetAsync(url);
        return await ReadAsync(response);
    }

    public static async Task<(int Status, JsonElement Json, string Text)> PostJsonAsync(this HttpClient client, string url, HttpContent content)
    {
        using var response = await client.PostAsync(url, content);
        return await ReadAsync(response);
    }

    private static async Task<(int Status, JsonElement Json, string Text)> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        // Checked before parsing, so a reply of another type fails on its media type and not as a
        // JSON error. Parameters such as charset are not compared.
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, which is disposed on return; reading the bare
        // RootElement after that would throw.
        return ((int)response.StatusCode, document.RootElement.Clone(), text);
    }
}
