using System.Net.Http.Headers;
using System.Text;

namespace Quillex.Server.Tests.Support;

/// <summary>Daily games played through the rules, as the game would hand them in, and the requests that carry them.</summary>
public static class DailyGames
{
    /// <summary>A day whose board is open however the test straddles midnight: yesterday, UTC.</summary>
    public static DateOnly Open => DailyBoard.DayOf(DateTimeOffset.UtcNow).AddDays(-1);

    public static string Text(DateOnly date) => DailyBoard.DateText(date);

    /// <summary>
    /// A whole daily game: each press takes one of the groups on the board, chosen by
    /// <paramref name="variant"/>, so that different variants reach different scores; stops early
    /// after <paramref name="stopAfter"/> presses. The record claims what its presses reached.
    /// </summary>
    public static GameRecord Play(DateOnly date, int variant = 0, int stopAfter = int.MaxValue)
    {
        var rules = new GameRules();
        var s = GameRules.NewDaily(date);
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(date), Seed = s.Seed };
        var choices = new List<int>();
        while (!s.Over && record.Actions.Count < stopAfter)
        {
            choices.Clear();
            var g = s.AsGrid();
            for (int k = 0; k < GameState.Cells; k++)
            {
                int r = k / GameState.Cols, c = k % GameState.Cols;
                int colour = s.ColourAt(r, c);
                if (colour != BoardRules.NoColour && BoardRules.HasPartner(ref g, r, c, colour)) choices.Add(k);
            }

            int pick = choices[(variant * 7 + record.Actions.Count * (variant + 1)) % choices.Count];
            var a = GameAction.Press(pick / GameState.Cols, pick % GameState.Cols);
            Assert.True(rules.Apply(s, a));
            record.Actions.Add(a);
        }

        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = s.Over;
        return record;
    }

    /// <summary>Variants whose games reach different scores, with those scores.</summary>
    public static List<(int Variant, int Score)> DistinctScores(DateOnly date, int count)
    {
        var found = new List<(int Variant, int Score)>();
        for (int v = 0; found.Count < count; v++)
        {
            int score = Play(date, v).Score;
            if (found.All(f => f.Score != score)) found.Add((v, score));
        }

        return found;
    }

    public static string ScoresUrl(string date, string device, string? name = null) =>
        $"daily/{date}/scores?device={Uri.EscapeDataString(device)}" + (name is null ? "" : "&name=" + Uri.EscapeDataString(name));

    public static string TopUrl(string date, int? n = null) => $"daily/{date}/top" + (n is null ? "" : "?n=" + n);

    public static string RankUrl(string date, string device) => $"daily/{date}/rank?device={Uri.EscapeDataString(device)}";

    /// <summary>
    /// Posts a body to the scores endpoint with "Expect: 100-continue", as a careful client does:
    /// a body the server refuses on its length alone is then never sent. A reply without a body
    /// (Kestrel's own refusal of an overlong request line) comes back as an empty JSON object.
    /// </summary>
    public static async Task<(int Status, System.Text.Json.JsonElement Json, string Text)> SubmitAsync(this HttpClient client, string url, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.ExpectContinue = true;
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        using var document = System.Text.Json.JsonDocument.Parse(text.Length == 0 ? "{}" : text);
        return ((int)response.StatusCode, document.RootElement.Clone(), text);
    }

    public static Task<(int Status, System.Text.Json.JsonElement Json, string Text)> SubmitAsync(this HttpClient client, string url, GameRecord record) =>
        client.SubmitAsync(url, Encoding.UTF8.GetBytes(record.ToJson()));
}
