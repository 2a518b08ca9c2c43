using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quillex.Server.Configuration;

namespace Quillex.Server.Protocol;

/// <summary>
/// "app_update.php": the configuration of an app for a phone type. The reply is prepared when the
/// file is loaded, so this only checks the fields and copies bytes. Every reply carries the whole
/// configuration whatever "ver" says: the game applies only the values that differ from its own,
/// and a full reply mends a device whose stored values were lost.
/// </summary>
internal sealed class UpdateEndpoint
{
    private readonly ConfigProvider config;
    private readonly ILogger<UpdateEndpoint> logger;

    public UpdateEndpoint(ConfigProvider config, ILogger<UpdateEndpoint> logger)
    {
        this.config = config;
        this.logger = logger;
    }

    public Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        var fields = new FieldReader();
        var appId = fields.Int(query["appId"], "appId", int.MaxValue);
        var phoneType = fields.Text(query["phoneType"], "phoneType", FieldRules.MaxPhoneTypeLength, required: true);
        fields.DeviceId(query["phoneId"], "phoneId");
        fields.Int(query["ver"], "ver", int.MaxValue);
        if (!fields.Ok)
        {
            logger.LogDebug("Refused configuration request from {Address}: {Problem}", context.Connection.RemoteIpAddress, fields.Problem);
            return Replies.ErrorAsync(context, ErrorType.BadRequest, StatusCodes.Status400BadRequest);
        }

        var app = config.Current.FindApp(appId);
        if (app is null)
        {
            return Replies.ErrorAsync(context, ErrorType.UnknownApp);
        }

        var replies = app.ForPhoneType(phoneType);
        return replies is null
            ? Replies.ErrorAsync(context, ErrorType.UnknownPhoneType)
            : Replies.WriteAsync(context, replies.ConfigReply);
    }
}
