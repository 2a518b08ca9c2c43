/*
 * Carries a skip reason through xUnit's serialization, so a case rebuilt from its serialized form
 * is still reported as skipped.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quillex.Server.Tests.Support;

/// <summary>A test case reported as skipped with the reason worked out at discovery.</summary>
public sealed class SkippedStoreTestCase : XunitTestCase
{
    private string reason = "";

    /// <summary>
    /// xUnit rebuilds a case through this constructor and then calls Deserialize; the error flag
    /// keeps ordinary code from compiling against it.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer only", error: true)]
    public SkippedStoreTestCase()
    {
    }

    public SkippedStoreTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod, string reason)
        : base(diagnosticMessageSink, display, displayOptions, testMethod)
    {
        this.reason = reason;
    }

    /// <summary>
    /// Replaces any Skip text on the attribute.
    /// </summary>
    protected override string GetSkipReason(IAttributeInfo factAttribute) => reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("StoreSkipReason", reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        // The key must match the one in Serialize. It is read first, so the reason is in place
        // should the base ask for it.
        reason = data.GetValue<string>("StoreSkipReason");
        base.Deserialize(data);
    }
}
