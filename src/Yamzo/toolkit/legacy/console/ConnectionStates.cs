// Debug-console connection checks: one GET of a public page, or of the configuration container
// of each of the two storage projects; the answer is logged (200: a debug line, anything else:
// an error line with the response code). The addresses are settings of the build.
using System;
using Engine.DebugConsole;
using Engine.Web;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.Legacy.ToolKit.DebugCommands;

public static class RequestSender
{
    private static readonly ILog log = LogFactory.Create(typeof(RequestSender), null);

    /// <summary>Starts one probe; the result is logged when the request completes.</summary>
    public static void CheckConnection(string requestDomain, string message)
    {
        WebRequestAsyncOperation operation;
        try
        {
            // The status tells; the page's body is never read.
            operation = new WebRequest(requestDomain).SendWebRequest();
        }
        catch (Exception e)
        {
            log.Error(message + " fail, for " + requestDomain + "\n" + e.Message);
            return;
        }
        operation.Completed += done =>
        {
            var request = done.WebRequest;
            if (request.ResponseCode == 200) log.Debug(message + " status: OK, for " + requestDomain);
            else log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} fail response code: {1}, for {2}", message, request.ResponseCode, requestDomain));
            request.Dispose();
        };
    }
}

[ConsoleCommand("Tools/Check internet connection")]
public sealed class InternetConnectionState : ConsoleCommand
{
    public const string Message = "Check internet connection";

    /// <summary>The public page that is probed.</summary>
    public static string PublicPage { get; set; } = "https://www.example.com/";

    public override void Execute(CommandArguments arguments) => RequestSender.CheckConnection(PublicPage, Message);
}

[ConsoleCommand("Tools/Check ovh connection")]
public sealed class OvhConnectionState : ConsoleCommand
{
    public const string TikoMessage = "Check ovh TIKO connection";
    public const string ZuvMessage = "Check ovh ZUV connection";

    public static string StorageUrl { get; set; } = Tiko.ToolKit.Configuration.AppCommonConfig.OvhStorageUrl;
    public static string Container { get; set; } = Tiko.ToolKit.Configuration.AppCommonConfig.AppConfigContainer;
    public static string TikoStorageAccount { get; set; } = "tiko0storage";
    public static string ZuvStorageAccount { get; set; } = "zuvlernova0storage";

    public static string ContainerUrl(string account) => StorageUrl + "AUTH_" + account + "/" + Container;

    /// <summary>Probes both projects at once; their answers come in any order.</summary>
    public override void Execute(CommandArguments arguments)
    {
        RequestSender.CheckConnection(ContainerUrl(TikoStorageAccount), TikoMessage);
        RequestSender.CheckConnection(ContainerUrl(ZuvStorageAccount), ZuvMessage);
    }
}
