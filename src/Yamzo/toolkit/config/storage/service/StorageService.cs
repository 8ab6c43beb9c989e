// The storage account's client and its blob service: authorised get, put and delete requests
// under the account's base URL. The token is sent as a header and held only by the client object.
// Answers read whole into memory (texts, documents, pictures, sounds, blobs) are fetched one after the
// other per service, and a text or document longer than "storage.maxTextBytes" (4 MiB unless set)
// fails without being read on; bundles are written to a file as they arrive.
using System;
using System.IO;
using System.Text;
using Engine;
using Engine.Web;

namespace Tiko.ToolKit.Storage;

public sealed class StorageServiceClient
{
    public const string AccountAction = "ovhAcc";
    public const string UrlAction = "ovhUrl";
    public const string TokenAction = "ovhToken";
    public const string UseTokenAction = "ovhUseToken";

    private static VtkAnalyticsKey? accKey, urlKey, tokenKey, useTokenKey;
    private string? account;

    static StorageServiceClient() => EngineLoop.AddResetAction(() =>
    {
        RemoteValues = null;
        Settings = null;
        accKey = urlKey = tokenKey = useTokenKey = null;
    });

    /// <summary>The remote key of the account id.</summary>
    public static VtkAnalyticsKey OVH_SERVER_ACC_KEY => accKey ??= RemoteStorageValues.KeyOf(AccountAction);

    /// <summary>The remote key of the storage root URL.</summary>
    public static VtkAnalyticsKey OVH_SERVER_URL_KEY => urlKey ??= RemoteStorageValues.KeyOf(UrlAction);

    /// <summary>The remote key of the token.</summary>
    public static VtkAnalyticsKey ServerTokenKey => tokenKey ??= RemoteStorageValues.KeyOf(TokenAction);

    /// <summary>The remote key of the switch that decides whether a token is sent.</summary>
    public static VtkAnalyticsKey ServerUseAuthentication => useTokenKey ??= RemoteStorageValues.KeyOf(UseTokenAction);

    public StorageServiceClient(string url, string? account, string? token)
    {
        BaseUrl = url ?? throw new ArgumentNullException(nameof(url));
        AuthToken = token;
        if (string.IsNullOrEmpty(account)) EngineLog.Error("No account!!!");
        else this.account = account;
    }

    /// <summary>The remote values of the storage topic; null reads none (the brand's values apply).</summary>
    public static IStorageRemoteValues? RemoteValues { get; set; }

    /// <summary>
    /// The brand's values; when not set they are read at each use from the desktop settings, and
    /// where those are empty from the application config.
    /// </summary>
    public static StorageSettings? Settings { get; set; }

    public string BaseUrl { get; }

    /// <summary>Sent as the token header when not empty.</summary>
    public string? AuthToken { get; }

    public string? Account => account;

    internal static StorageSettings CurrentSettings => Settings ?? StorageSettings.FromDesktopSettings();

    public static StorageServiceClient Create()
    {
        var remote = RemoteValues;
        var settings = CurrentSettings;
        var acc = remote?.GetString(AccountAction) is { Length: > 0 } a ? a : settings.Account;
        string? token = null;
        if (remote?.GetBool(UseTokenAction, false) == true)
            token = remote.GetString(TokenAction) is { Length: > 0 } t ? t : settings.Token;
        return new StorageServiceClient(GetPrimaryEndpoint(acc), acc, token);
    }

    /// <summary>The storage root, "AUTH_", the account, "/" and the container; worked out at each call.</summary>
    public static string GetPrimaryEndpoint(string? account)
    {
        var settings = CurrentSettings;
        var root = RemoteValues?.GetString(UrlAction) is { Length: > 0 } u ? u : settings.StorageUrl;
        return root + "AUTH_" + account + "/" + settings.Container;
    }

    public string PrimaryEndpoint() => GetPrimaryEndpoint(account);

    public StorageService GetBlobService() => new(this);

    public override string ToString() => $"storage client of account '{account}' ({(string.IsNullOrEmpty(AuthToken) ? "no token" : "token set")})";
}

public sealed class StorageRequest : RestRequest
{
    // A storage serves one request at a time (bundles take the turn in their download).
    public StorageRequest(string url, RestMethod method) : base(url, method) => WebRequest!.TakesStorageTurn = true;

    public StorageRequest(WebRequest prepared) : base(prepared) => prepared.TakesStorageTurn = true;

    public StorageRequest(string bundleUrl, Hash128 hash, uint crc) : base(bundleUrl, hash, crc) { }

    private StorageRequest(Refusal refusal) : base(refusal) { }

    /// <summary>A request for <paramref name="url"/> that is not sent: its callback gets <paramref name="error"/>.</summary>
    public static StorageRequest Refused(string url, string error) => new(new Refusal(url, error));

    public void AuthorizeRequest(StorageServiceClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (!string.IsNullOrEmpty(client.AuthToken)) SetHeader(Ovh.ReadWriteCredential.TokenHeader, client.AuthToken);
    }
}

public static class Auth
{
    public static string RequestUrl(StorageServiceClient client, System.Collections.Generic.IReadOnlyList<(string key, string value)>? queryParams, string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(client);
        var sb = new StringBuilder(client.PrimaryEndpoint());
        if (sb.Length == 0 || sb[^1] != '/') sb.Append('/');
        sb.Append(resourcePath);
        // A trailing separator is doubled, as the callers that address folders expect.
        if (resourcePath.EndsWith('/')) sb.Append('/');
        if (queryParams is not null)
            for (int i = 0; i < queryParams.Count; i++)
                sb.Append(i == 0 ? '?' : '&').Append(queryParams[i].key).Append('=').Append(queryParams[i].value);
        return sb.ToString();
    }

    /// <summary>
    /// An authorised request of the method. The header map and the content length are accepted for
    /// the callers that pass them and not applied: the body sets its own length.
    /// </summary>
    public static StorageRequest CreateAuthorizedStorageRequest(StorageServiceClient client, RestMethod method, string resourcePath,
        System.Collections.Generic.IReadOnlyList<(string key, string value)>? queryParams = null,
        System.Collections.Generic.IReadOnlyDictionary<string, string>? headers = null, long contentLength = 0)
    {
        _ = headers;
        _ = contentLength;
        var url = RequestUrl(client, queryParams, resourcePath);
        if (Refused(url, resourcePath) is { } no) return no;
        var r = new StorageRequest(url, method);
        r.AuthorizeRequest(client);
        return r;
    }

    public static StorageRequest GetAuthorizedStorageRequest(StorageServiceClient client, string resourcePath,
        System.Collections.Generic.IReadOnlyList<(string key, string value)>? queryParams = null,
        System.Collections.Generic.IReadOnlyDictionary<string, string>? headers = null, long contentLength = 0) =>
        CreateAuthorizedStorageRequest(client, RestMethod.GET, resourcePath, queryParams, headers, contentLength);

    /// <summary>An authorised GET whose body is written to <paramref name="file"/> as it arrives, never held in memory.</summary>
    public static StorageRequest GetAuthorizedStorageRequestFile(StorageServiceClient client, string resourcePath, string file)
    {
        var url = RequestUrl(client, null, resourcePath);
        return Refused(url, resourcePath) ?? Authorised(client, new StorageRequest(new WebRequest(url, WebRequest.MethodGet, new DownloadHandlerFile(file))));
    }

    public static StorageRequest GetAuthorizedStorageRequestTexture(StorageServiceClient client, string resourcePath)
    {
        var url = RequestUrl(client, null, resourcePath);
        return Refused(url, resourcePath) ?? Authorised(client, new StorageRequest(WebRequest.GetTexture(url)));
    }

    public static StorageRequest GetAuthorizedStorageRequestAudioClip(StorageServiceClient client, string resourcePath, AudioType audioType)
    {
        var url = RequestUrl(client, null, resourcePath);
        return Refused(url, resourcePath) ?? Authorised(client, new StorageRequest(WebRequest.GetAudioClip(url, audioType)));
    }

    /// <summary>
    /// A bundle download through the engine's bundle cache. That cache sends no headers, so a
    /// client with a token cannot fetch bundles of a private container this way (it says so).
    /// </summary>
    public static StorageRequest GetAuthorizedStorageRequestAssetBundle(StorageServiceClient client, string resourcePath) =>
        GetAuthorizedStorageRequestAssetBundle(client, resourcePath, default(Hash128), 0);

    public static StorageRequest GetAuthorizedStorageRequestAssetBundle(StorageServiceClient client, string resourcePath, uint crc) =>
        GetAuthorizedStorageRequestAssetBundle(client, resourcePath, default(Hash128), crc);

    /// <summary>A whole-number version is cached as the 128-bit version 0:version.</summary>
    public static StorageRequest GetAuthorizedStorageRequestAssetBundle(StorageServiceClient client, string resourcePath, uint version, uint crc) =>
        GetAuthorizedStorageRequestAssetBundle(client, resourcePath, new Hash128(0, 0, 0, version), crc);

    /// <summary>The engine's cache names bundles after their URL, so only the descriptor's version is used.</summary>
    public static StorageRequest GetAuthorizedStorageRequestAssetBundle(StorageServiceClient client, string resourcePath, CachedAssetBundle cachedBundle, uint crc) =>
        GetAuthorizedStorageRequestAssetBundle(client, resourcePath, cachedBundle.Hash, crc);

    public static StorageRequest GetAuthorizedStorageRequestAssetBundle(StorageServiceClient client, string resourcePath, Hash128 hash, uint crc)
    {
        var url = RequestUrl(client, null, resourcePath);
        if (Refused(url, resourcePath) is { } no) return no;
        var r = new StorageRequest(url, hash, crc);
        r.AuthorizeRequest(client);
        return r;
    }

    /// <summary>The refused request for a path that climbs out of its folder; null for a good path.</summary>
    private static StorageRequest? Refused(string url, string resourcePath) =>
        StoragePaths.Refusal(resourcePath) is { } why ? StorageRequest.Refused(url, why) : null;

    private static StorageRequest Authorised(StorageServiceClient client, StorageRequest r)
    {
        r.AuthorizeRequest(client);
        return r;
    }
}

public abstract class StorageServiceBase
{
    public abstract void GetTextBlob(Action<RestResponse> callback, string resourcePath);
    public abstract void GetJsonBlob<T>(Action<IRestResponse<T>> callback, string resourcePath);
    public abstract void GetJsonArrayBlob<T>(Action<IRestResponse<T[]>> callback, string resourcePath);
    public abstract void GetXmlBlob<T>(Action<IRestResponse<T>> callback, string resourcePath);
    public abstract void GetImageBlob(Action<IRestResponse<Texture2D>> callback, string resourcePath);
    public abstract void GetAudioBlob(Action<IRestResponse<AudioClip>> callback, string resourcePath);
    public abstract void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath);
    public abstract void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, uint crc);
    public abstract void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, uint version, uint crc);
    public abstract void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, Hash128 hash, uint crc);
    public abstract void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, CachedAssetBundle cachedBundle, uint crc);
    public abstract void GetBlob(Action<IRestResponse<byte[]>> callback, string resourcePath);
    public abstract StorageRequest GetAssetBundleRequest(string resourcePath, Hash128 hash, uint crc);
    public abstract void PutTextBlob(Action<RestResponse> callback, string text, string resourcePath, string fileName, string contentType);
    public abstract void PutImageBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType);
    public abstract void PutAudioBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType);
    public abstract void PutAssetBundle(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType);
    public abstract void PutBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType, RestMethod method);
    public abstract void DeleteBlob(Action<RestResponse> callback, string resourcePath, string fileName);
}

public sealed class StorageService : StorageServiceBase
{
    public const string MaxTextBytesSetting = "storage.maxTextBytes";
    public const long DefaultMaxTextBytes = 4L << 20;

    private readonly StorageServiceClient client;
    private readonly RequestTurns turns = new();

    /// <summary>The most bytes a text or document may have (the setting, when it is a positive number).</summary>
    public static long MaxTextBytes => Engine.External.DesktopSettings.GetLong(MaxTextBytesSetting, DefaultMaxTextBytes) is var n and > 0 ? n : DefaultMaxTextBytes;

    public StorageService(StorageServiceClient client) { this.client = client ?? throw new ArgumentNullException(nameof(client)); }

    public StorageServiceClient Client => client;

    public override void GetTextBlob(Action<RestResponse> callback, string resourcePath) =>
        turns.Run(next => Text(resourcePath).Send(RequestTurns.Then(callback, next)));

    public override void GetJsonBlob<T>(Action<IRestResponse<T>> callback, string resourcePath) =>
        turns.Run(next => Text(resourcePath).Send<T>(RequestTurns.Then<RestResponse<T>>(callback, next), RestRequest.Json<T>));

    public override void GetJsonArrayBlob<T>(Action<IRestResponse<T[]>> callback, string resourcePath) =>
        turns.Run(next => Text(resourcePath).Send<T[]>(RequestTurns.Then<RestResponse<T[]>>(callback, next), RestRequest.JsonArray<T>));

    public override void GetXmlBlob<T>(Action<IRestResponse<T>> callback, string resourcePath) =>
        turns.Run(next => Text(resourcePath).Send<T>(RequestTurns.Then<RestResponse<T>>(callback, next), RestRequest.Xml<T>));

    public override void GetImageBlob(Action<IRestResponse<Texture2D>> callback, string resourcePath) =>
        turns.Run(next => Auth.GetAuthorizedStorageRequestTexture(client, resourcePath).Send<Texture2D>(RequestTurns.Then<RestResponse<Texture2D>>(callback, next), DownloadHandlerTexture.GetContent));

    public override void GetAudioBlob(Action<IRestResponse<AudioClip>> callback, string resourcePath) =>
        turns.Run(next => Auth.GetAuthorizedStorageRequestAudioClip(client, resourcePath, AudioType.Wav).Send<AudioClip>(RequestTurns.Then<RestResponse<AudioClip>>(callback, next), DownloadHandlerAudioClip.GetContent));

    public override void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath) =>
        Auth.GetAuthorizedStorageRequestAssetBundle(client, CheckPath(resourcePath)).Send<AssetBundle>(callback, _ => null);

    public override void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, uint crc) =>
        Auth.GetAuthorizedStorageRequestAssetBundle(client, CheckPath(resourcePath), crc).Send<AssetBundle>(callback, _ => null);

    public override void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, uint version, uint crc) =>
        Auth.GetAuthorizedStorageRequestAssetBundle(client, CheckPath(resourcePath), version, crc).Send<AssetBundle>(callback, _ => null);

    public override void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, Hash128 hash, uint crc) =>
        GetAssetBundleRequest(resourcePath, hash, crc).Send<AssetBundle>(callback, _ => null);

    public override void GetAssetBundle(Action<IRestResponse<AssetBundle>> callback, string resourcePath, CachedAssetBundle cachedBundle, uint crc) =>
        Auth.GetAuthorizedStorageRequestAssetBundle(client, CheckPath(resourcePath), cachedBundle, crc).Send<AssetBundle>(callback, _ => null);

    public override void GetBlob(Action<IRestResponse<byte[]>> callback, string resourcePath) =>
        turns.Run(next => Auth.GetAuthorizedStorageRequest(client, CheckPath(resourcePath)).Send<byte[]>(RequestTurns.Then<RestResponse<byte[]>>(callback, next), r => r.DownloadHandler?.Data));

    // A text request, held to the text bound.
    private StorageRequest Text(string resourcePath)
    {
        var r = Auth.GetAuthorizedStorageRequest(client, resourcePath);
        if (r.WebRequest is { } web)
        {
            web.MaxBodyBytes = MaxTextBytes;
            web.MaxBodyBytesSource = MaxTextBytesSetting;
        }
        return r;
    }

    public override StorageRequest GetAssetBundleRequest(string resourcePath, Hash128 hash, uint crc) =>
        Auth.GetAuthorizedStorageRequestAssetBundle(client, CheckPath(resourcePath), hash, crc);

    public override void PutTextBlob(Action<RestResponse> callback, string text, string resourcePath, string fileName, string contentType) =>
        PutBlob(callback, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), resourcePath, fileName, contentType, RestMethod.PUT);

    public override void PutImageBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType) =>
        PutBlob(callback, bytes, resourcePath, fileName, contentType, RestMethod.PUT);

    public override void PutAudioBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType) =>
        PutBlob(callback, bytes, resourcePath, fileName, contentType, RestMethod.PUT);

    public override void PutAssetBundle(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType) =>
        PutBlob(callback, bytes, resourcePath, fileName, contentType, RestMethod.PUT);

    public override void PutBlob(Action<RestResponse> callback, byte[] bytes, string resourcePath, string fileName, string contentType, RestMethod method)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var name = Path.GetFileName(fileName);
        var path = string.IsNullOrEmpty(resourcePath) ? name : resourcePath + "/" + name;
        var r = Auth.CreateAuthorizedStorageRequest(client, method, path);
        r.SetBody(bytes, contentType);
        r.Send(callback);
    }

    public override void DeleteBlob(Action<RestResponse> callback, string resourcePath, string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        var path = string.IsNullOrEmpty(resourcePath) ? fileName : resourcePath + "/" + fileName;
        Auth.CreateAuthorizedStorageRequest(client, RestMethod.DELETE, path).Send(callback);
    }

    /// <summary>Folds doubled separators and trims one leading and one trailing separator.</summary>
    public static string CheckPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            StorageTrace.LogError("BlobService: error in path. it is empty.");
            return "";
        }
        path = path.Replace("//", "/").Replace("///", "/");
        if (path.StartsWith('/')) path = path[1..];
        if (path.EndsWith('/')) path = path[..^1];
        return path;
    }
}
