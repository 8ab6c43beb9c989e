// Who may do what on the object store: a read-only check for public containers, a password
// login to the identity service (renewed when its token expires), or a fixed token.
// Tokens and passwords stay in memory and are never logged nor written anywhere, and the
// password only travels over https (plain http only to this machine, as a local test store).
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Engine.External;
using Tiko.ToolKit.Storage.Ovh.Response;
using Req = Tiko.ToolKit.Storage.Ovh.Request;

namespace Tiko.ToolKit.Storage.Ovh;

public interface ICredential
{
    bool Auth();
    Task<bool> AuthAsync();
    void Configure(HttpRequestMessage request);
}

/// <summary>Login data of a password credential.</summary>
[Serializable]
public class CredentialStorage
{
    public const string AuthUrlSetting = "storage.login.authUrl";
    public const string UsernameSetting = "storage.login.username";
    public const string PasswordSetting = "storage.login.password";
    public const string TenantIdSetting = "storage.login.tenantId";

    public string AuthUrl = "";
    public string Username = "";
    public string Password = "";
    public string TenantId = "";

    /// <summary>The login data of the desktop settings; an error names the first missing key.</summary>
    public static CredentialStorage FromDesktopSettings()
    {
        var data = new CredentialStorage
        {
            AuthUrl = Required(AuthUrlSetting),
            Username = Required(UsernameSetting),
            Password = Required(PasswordSetting),
            TenantId = Required(TenantIdSetting),
        };
        return data;
    }

    private static string Required(string key)
    {
        var value = DesktopSettings.GetString(key);
        if (value.Length == 0) throw new InvalidOperationException($"The storage login needs the desktop setting '{key}'.");
        return value;
    }

    // Never show the password.
    public override string ToString() => $"login of '{Username}' at {AuthUrl}";
}

public static class Credential
{
    private static readonly Lazy<ReadOnlyCredential> tiko = new(() => new ReadOnlyCredential(OVHEndPoint.TikoEndPoint));
    private static readonly Lazy<ReadOnlyCredential> toolKit = new(() => new ReadOnlyCredential(OVHEndPoint.TKEndPoint));
    private static readonly Lazy<ReadOnlyCredential> zuv = new(() => new ReadOnlyCredential(OVHEndPoint.ZUVEndPoint));

    public static ReadOnlyCredential TikoReadOblyCredentional => tiko.Value;
    public static ReadOnlyCredential TKReadOblyCredentional => toolKit.Value;
    public static ReadOnlyCredential ZUVReadOblyCredentional => zuv.Value;
}

internal static class OvhHttp
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static T RunBlocking<T>(Func<Task<T>> operation) => Task.Run(operation).GetAwaiter().GetResult();
}

/// <summary>Public containers: a listing of the container proves it can be read. Its status alone tells; the body is
/// never read (a store answering without end would otherwise be buffered whole).</summary>
public sealed class ReadOnlyCredential : ICredential
{
    public const int CheckTimeoutMs = 10000;

    private readonly IEndPointProvider endPointProvider;
    private volatile bool isAuth;

    public ReadOnlyCredential(IEndPointProvider endPointProvider)
    {
        this.endPointProvider = endPointProvider ?? throw new ArgumentNullException(nameof(endPointProvider));
    }

    public bool IsAuthorised => isAuth;

    public bool Auth() => OvhHttp.RunBlocking(AuthAsync);

    public async Task<bool> AuthAsync()
    {
        if (isAuth) return true;
        try
        {
            using var timeout = new CancellationTokenSource(CheckTimeoutMs);
            using var request = new HttpRequestMessage(HttpMethod.Get, endPointProvider.EndPoint + "/" + endPointProvider.Project + "?limit=100");
            using var response = await OvhHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            isAuth = (int)response.StatusCode == 200;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            // Not readable now; the next operation checks again.
        }
        return isAuth;
    }

    public void Configure(HttpRequestMessage request) { }
}

/// <summary>
/// Password login with a project scope. The token is kept for as long as the identity service
/// says it is valid (less <see cref="ExpiryMargin"/>); after that the next use logs in again.
/// Concurrent first uses share one login.
/// </summary>
public sealed class ReadWriteCredential : ICredential
{
    public const string TokenHeader = "X-Auth-Token";
    public const string SubjectTokenHeader = "X-Subject-Token";

    private readonly CredentialStorage authDataModel;
    private readonly SemaphoreSlim loginGate = new(1, 1);
    private Dictionary<string, string> authHeaders = new(StringComparer.OrdinalIgnoreCase);
    private IJsonUtility? jsonUtility;
    private volatile bool isAuth;
    private DateTimeOffset? expiresAt;

    public ReadWriteCredential(CredentialStorage data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (string.IsNullOrEmpty(data.AuthUrl)) throw new ArgumentException("The login needs the identity service URL.", nameof(data));
        authDataModel = data;
    }

    public ReadWriteCredential(string authUrl, string username, string password, string tenantId)
        : this(new CredentialStorage { AuthUrl = authUrl, Username = username, Password = password, TenantId = tenantId }) { }

    /// <summary>The parsed login answer (its service catalogue gives the endpoints).</summary>
    public TokensContainer? Tokens { get; private set; }

    /// <summary>When the current token expires; null before a login or when the service gave no time.</summary>
    public DateTimeOffset? ExpiresAt => expiresAt;

    /// <summary>A token this close to its expiry counts as expired, so a request never carries a dying one.</summary>
    public TimeSpan ExpiryMargin { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The clock the expiry is judged by.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    public bool IsAuthorised => isAuth && !IsExpired;

    /// <summary>How many logins succeeded over the credential's life.</summary>
    public int LoginCount { get; private set; }

    private bool IsExpired => expiresAt is { } end && Now() >= end - ExpiryMargin;

    public bool Auth() => OvhHttp.RunBlocking(AuthAsync);

    public async Task<bool> AuthAsync()
    {
        if (IsAuthorised) return true;
        await loginGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (IsAuthorised) return true;
            await LoginAsync().ConfigureAwait(false);
            return true;
        }
        finally
        {
            loginGate.Release();
        }
    }

    public void Configure(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        foreach (var (name, value) in authHeaders) request.Headers.TryAddWithoutValidation(name, value);
    }

    public override string ToString() => $"password credential ({authDataModel})";

    /// <summary>
    /// Why the password may not be sent to that identity service address; null for https, and for
    /// plain http to this machine (localhost, 127.0.0.0/8, ::1).
    /// </summary>
    internal static string? LoginRefusal(string authUrl)
    {
        if (!Uri.TryCreate(authUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return $"The storage login at {authUrl} is refused: the identity service address must be an https URL.";
        if (uri.Scheme == Uri.UriSchemeHttps || IsThisMachine(uri)) return null;
        return $"The storage login at {authUrl} is refused: a plain http address would carry the password in clear; use https (plain http is accepted only to this machine).";
    }

    private static bool IsThisMachine(Uri uri)
    {
        var host = uri.DnsSafeHost;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(host, out var address)) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
    }

    private async Task LoginAsync()
    {
        isAuth = false;
        // Refused before anything is built or sent.
        if (LoginRefusal(authDataModel.AuthUrl) is { } refusal) throw new HttpRequestException(refusal);
        var body = new Req.OVHAuthContainer
        {
            auth = new Req.OVHAuth
            {
                identity = new Req.OVHIdentity
                {
                    methods = new List<string> { "password" },
                    password = new Req.OVHPassword
                    {
                        user = new Req.OVHUser
                        {
                            domain = new Req.OVHDomain { name = "Default" },
                            name = authDataModel.Username,
                            password = authDataModel.Password,
                        },
                    },
                },
                scope = new Req.OVHScope
                {
                    project = new Req.OVHProject { domain = new Req.OVHDomain { name = "Default" }, id = authDataModel.TenantId },
                },
            },
        };
        var json = Json().ToJson(body);
        var bytes = Encoding.UTF8.GetBytes(json);
        using var request = new HttpRequestMessage(HttpMethod.Post, authDataModel.AuthUrl.TrimEnd('/') + "/v3/auth/tokens");
        request.Headers.ConnectionClose = true;
        request.Content = new ByteArrayContent(bytes);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Content.Headers.ContentLength = bytes.Length;
        using var timeout = new CancellationTokenSource(OVHClient.RequestTimeoutMs);
        using var response = await OvhHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"The storage login at {authDataModel.AuthUrl} was refused: {(int)response.StatusCode} {response.ReasonPhrase}", null, response.StatusCode);
        // The answer is a token and its service catalogue: a text's bound is plenty.
        var text = Encoding.UTF8.GetString(await OVHClient.ReadBoundedAsync(response, OVHClient.DefaultMaxTextBytes, timeout.Token).ConfigureAwait(false));
        var tokens = text.Length == 0 ? null : Json().FromJson<TokensContainer>(text);
        if (!response.Headers.TryGetValues(SubjectTokenHeader, out var values))
            throw new HttpRequestException($"The storage login at {authDataModel.AuthUrl} answered without a token.");
        string token = string.Join(",", values);
        authHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [TokenHeader] = token };
        Tokens = tokens;
        expiresAt = ParseTime(tokens?.token?.expires_at);
        LoginCount++;
        isAuth = true;
    }

    private IJsonUtility Json() =>
        jsonUtility ??= JsonFactory.Create() ?? throw new InvalidOperationException("No JSON utility is set up (JsonFactory.Creator is null).");

    /// <summary>An ISO 8601 time, read the same whatever the machine's culture.</summary>
    internal static DateTimeOffset? ParseTime(string? text) =>
        !string.IsNullOrEmpty(text) && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : null;
}

/// <summary>A token given from outside (settings): always usable, sent as the token header.</summary>
public sealed class TokenReadWriteCredential : ICredential
{
    private static readonly Task<bool> ready = Task.FromResult(true);
    private readonly string authToken;

    public TokenReadWriteCredential(string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        authToken = token;
    }

    public bool Auth() => true;

    public Task<bool> AuthAsync() => ready;

    public void Configure(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.Headers.TryAddWithoutValidation(ReadWriteCredential.TokenHeader, authToken);
    }

    public override string ToString() => "fixed-token credential";
}
