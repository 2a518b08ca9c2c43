using System.Text;
using Quillex.Online.Tests.Support;
using static Quillex.Online.Tests.Support.ReplyScripts;

namespace Quillex.Online.Tests;

/// <summary>
/// Generated bad replies to each of the three exchanges. Whatever comes back, no exception
/// escapes and no frame waits; a reply that is not a JSON object applies nothing, and one with a
/// field missing or of the wrong type applies exactly the keys before that field. The
/// configuration's completion event goes out only for a reply read to its end.
/// </summary>
[Collection("Online")]
public sealed class ReplyFaultTests
{
    /// <summary>Every field of every good reply, left out or given each wrong value, and the good reply itself.</summary>
    public static IEnumerable<object[]> BrokenFields()
    {
        foreach (var exchange in new[] { Config, Progress, Upload })
        {
            var steps = Steps(exchange);
            yield return new object[] { exchange, steps.Length, false, GoodReply(exchange) };
            for (int i = 0; i < steps.Length; i++)
            {
                yield return new object[] { exchange, i, true, Build(steps, i, null, remove: true) };
                foreach (var wrong in WrongValues(steps[i].Kind))
                    yield return new object[] { exchange, i, false, Build(steps, i, wrong, remove: false) };
            }
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_reply_applies_the_keys_before_its_first_bad_field_and_no_later_ones(string exchange, int bad, bool removed, string reply)
    {
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        Run(w, exchange);

        var steps = Steps(exchange);
        // A field found by its word first, and left out with its word, is skipped: the run goes on past it.
        bool skipped = removed && bad < steps.Length && steps[bad].FoundByWord;
        for (int i = 0; i < steps.Length; i++)
        {
            var outcome = i < bad ? StepOutcome.Applied
                : i == bad ? (skipped ? StepOutcome.Absent : StepOutcome.NotApplied)
                : skipped ? StepOutcome.Applied : StepOutcome.NotApplied;
            steps[i].Check(w, outcome);
        }
        Assert.Equal(exchange == Upload ? 0 : 1, GameData.NetAvailable);
        if (exchange == Config)
        {
            bool complete = bad == steps.Length || skipped;
            Assert.Equal(complete ? 1 : 0, w.Events.Count);
            if (complete) Assert.Equal(("success", 1), (w.Events[0].state, w.Events[0].type));
        }
        Assert.Equal(0, w.H.Log.ErrorCount);
    }

    /// <summary>
    /// Every text field the game reads, given a JSON string it must not keep (raw JSON, escapes as
    /// sent): half a surrogate pair for every field, control and formatting characters and excess
    /// length for the ids, paths and excess length for the icon names.
    /// </summary>
    public static IEnumerable<object[]> UnusableTexts()
    {
        string[] unreadable = { @"a\u0000b\u202e\ud800", @"\ud800", @"x\udc00y", @"\udc00\ud800" };
        string[] ids = { @"a\u0000b", @"app\u202eppa", @"line\nbreak", @"tab\there", @"z\u200bw", new string('a', 256) };
        string[] icons = { "../up", "a/b", ".hidden", new string('a', 101), "sp ace", @"ic\u0000on" };
        foreach (var exchange in new[] { Config, Progress, Upload })
        {
            var steps = Steps(exchange);
            for (int i = 0; i < steps.Length; i++)
            {
                var step = steps[i];
                if (step.Kind == FieldKind.Int || step.Field == "state") continue;
                var values = step.Field switch
                {
                    "iosid" or "TuiAppId" or "IAd_Unit" or "FlowTuiAppleId" => unreadable.Concat(ids),
                    "TuiIcon" or "FlowTuiIcon" => unreadable.Concat(icons),
                    _ => unreadable,
                };
                foreach (var v in values) yield return new object[] { exchange, i, v };
            }
        }
    }

    [Theory]
    [MemberData(nameof(UnusableTexts))]
    public void A_text_the_game_must_not_keep_loses_only_its_own_key(string exchange, int bad, string value)
    {
        var steps = Steps(exchange);
        var reply = Build(steps, bad, "\"@@\"", remove: false).Replace("@@", value, StringComparison.Ordinal);
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        Run(w, exchange);

        for (int i = 0; i < steps.Length; i++) steps[i].Check(w, i == bad ? StepOutcome.NotApplied : StepOutcome.Applied);
        if (exchange == Config)
        {
            var e = Assert.Single(w.Events);
            Assert.Equal(("success", 1), (e.state, e.type));
        }
        Assert.Equal(0, w.H.Log.ErrorCount);
    }

    /// <summary>Every strict prefix of each good reply (none is a JSON value), and text that is no JSON object at all.</summary>
    public static IEnumerable<object[]> NotAnObject()
    {
        var junk = new[]
        {
            "{", "}", "[]", "[{\"state\":\"success\",\"type\":1}]", "null", "true", "5", "\"success\"",
            "{'state':'success'}", "{state:\"success\"}", "{\"state\":\"success\",}", "{\"state\":\"success\"} x",
            "{\"state\":\"success\"}{}", "{\"state\":\"success\" /* c */}", "{\"state\":NaN}", "   ",
            "<html><body>502 Bad Gateway</body></html>", "state=success&type=1",
            new string('[', 2000) + new string(']', 2000),
        };
        foreach (var exchange in new[] { Config, Progress, Upload })
        {
            var good = GoodReply(exchange);
            for (int n = 1; n < good.Length; n++) yield return new object[] { exchange, good[..n] };
            foreach (var j in junk) yield return new object[] { exchange, j };
            // A key given twice leaves open which value counts: the whole reply is refused.
            yield return new object[] { exchange, good.Insert(1, "\"state\":\"error\",") };
            yield return new object[] { exchange, good[..^1] + ",\"state\":\"success\"}" };
        }
    }

    [Theory]
    [MemberData(nameof(NotAnObject))]
    public void A_reply_that_is_not_one_JSON_object_applies_nothing_and_announces_nothing(string exchange, string reply)
    {
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        Run(w, exchange);

        foreach (var step in Steps(exchange)) step.Check(w, StepOutcome.NotApplied);
        // The server did answer, with text: the network counts as working (uploads never say so).
        Assert.Equal(exchange == Upload ? 0 : 1, GameData.NetAvailable);
        Assert.Empty(w.Events);
    }

    [Fact]
    public void Bytes_that_are_not_text_apply_nothing()
    {
        using var w = new OnlineWorld(FakeTransport.Replying(new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x80 }));
        Prepare(w);
        w.Config();
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.NotApplied);
        Assert.Empty(w.Events);
    }

    public static IEnumerable<object[]> UnknownStates() =>
        new[] { "SUCCESS", "Success", " success", "ok", "", "erro", "success\u0000", "error " }.Select(s => new object[] { s });

    [Theory]
    [MemberData(nameof(UnknownStates))]
    public void A_configuration_reply_with_another_state_applies_only_its_version_and_announces_nothing(string state)
    {
        var reply = Build(ConfigSteps, 0, System.Text.Json.JsonSerializer.Serialize(state), remove: false);
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        w.Config();

        for (int i = 0; i < ConfigSteps.Length; i++)
            ConfigSteps[i].Check(w, ConfigSteps[i].Field == "CongfigVersion" ? StepOutcome.Applied : StepOutcome.NotApplied);
        Assert.Empty(w.Events);
    }

    [Theory]
    [MemberData(nameof(UnknownStates))]
    public void A_progress_reply_with_another_state_still_activates_the_device_but_restores_nothing(string state)
    {
        var reply = Build(ProgressSteps, 0, System.Text.Json.JsonSerializer.Serialize(state), remove: false);
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        w.Progress();

        foreach (var step in ProgressSteps)
            step.Check(w, step.Field is "iosid" or "Gems" ? StepOutcome.Applied : StepOutcome.NotApplied);
    }

    public static IEnumerable<object[]> ErrorTypes()
    {
        yield return new object[] { "7", true };
        yield return new object[] { "0", true };
        yield return new object[] { "-3", true };
        foreach (var wrong in WrongValues(FieldKind.Int)) yield return new object[] { wrong, false };
        yield return new object[] { "", false }; // left out
    }

    [Theory]
    [MemberData(nameof(ErrorTypes))]
    public void A_configuration_error_announces_its_error_type_and_only_a_well_typed_one(string errorType, bool announced)
    {
        var reply = errorType.Length == 0
            ? "{\"state\":\"error\",\"CongfigVersion\":5}"
            : "{\"state\":\"error\",\"CongfigVersion\":5,\"error_type\":" + errorType + "}";
        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        Prepare(w);
        w.Config();

        ConfigSteps[1].Check(w, StepOutcome.Applied); // the version is applied whatever the state
        for (int i = 2; i < ConfigSteps.Length; i++) ConfigSteps[i].Check(w, StepOutcome.NotApplied);
        if (announced)
        {
            var e = Assert.Single(w.Events);
            Assert.Equal(("error", int.Parse(errorType)), (e.state, e.type));
        }
        else Assert.Empty(w.Events);
    }
}
