// The readers of the local-notification document: ReadRemote reads the stored copy
// "ph_localNotification" after every completed remote-settings fill (a malformed document is
// logged and the previous settings stay); YZ3ReadRemote, for the third game series, reads the
// remote value once with the built-in default document.
using System;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Zoriri.Infrastructure.LocalNotification.Interfaces;
using Zoriri.Infrastructure.RemoteSettings;

namespace Zoriri.Infrastructure.LocalNotification
{
    /// <summary>
    /// Turns the stored local-notification text into SettingsAndroid, by two routes. ReadRemote
    /// subscribes to the remote-settings fill when constructed, so each fill parses the text again
    /// and tells listeners, until Destroy. YZ3ReadRemote does its one read inside the constructor
    /// and keeps that result for its lifetime. Both leave Settings null until a text has parsed.
    /// </summary>
    public sealed class ReadRemote : IReadRemote
    {
        public const string PrefsKey = "ph_localNotification";
        public const string ReadFailedFormat = "The local-notification settings '{0}' cannot be used: {1}";

        private static readonly ILog Log = LogFactory.CreateFor<ReadRemote>();
        /// <summary>
        /// Kept so that Destroy removes the same handler the constructor added.
        /// </summary>
        private readonly Action onFill;

        public ReadRemote()
        {
            onFill = ReadLocalNotificationSettings;
            RemoteSettingsFill.OnRemoteSettingsAvaiable += onFill;
        }

        public event Action<ISettings>? OnReadRemote;

        public ISettings? Settings { get; private set; }

        public bool RemoteWasRead { get; private set; }

        public void ReadLocalNotificationSettings()
        {
            try
            {
                var text = Zoriri.PlayerPrefs.GetString(PrefsKey);
                if (string.IsNullOrEmpty(text)) return;
                // Parsed into a local first: if Parse throws, Settings still holds the last good
                // document.
                var settings = SettingsAndroid.Parse(text);
                Settings = settings;
                RemoteWasRead = true;
                // Raised last, so a handler already finds the new Settings. An exception from a
                // handler ends in the catch below and is logged as a failed read, although the new
                // settings stay.
                OnReadRemote?.Invoke(settings);
            }
            catch (Exception e)
            {
                Log.Error(e, string.Format(System.Globalization.CultureInfo.InvariantCulture, ReadFailedFormat, PrefsKey, e.Message));
            }
        }

        /// <summary>
        /// The event belongs to the type, so it would keep this object alive and reading on each
        /// fill if the handler stayed attached.
        /// </summary>
        public void Destroy() => RemoteSettingsFill.OnRemoteSettingsAvaiable -= onFill;
    }

    public sealed class YZ3ReadRemote : IReadRemote
    {
        public const string DefaultResource = "DefaultRemotesJson/LocalNotificationDefault";
        public const string RemoteKey = "app_ph_localNotification";

        private static readonly ILog Log = LogFactory.CreateFor<YZ3ReadRemote>();

        public YZ3ReadRemote(IAssetProvider assetProvider)
        {
            ArgumentNullException.ThrowIfNull(assetProvider);
            // A missing asset gives an empty fallback instead of an exception.
            var fallback = assetProvider.Load<Engine.TextAsset>(DefaultResource)?.Text ?? "";
            var text = RemoteConfig.GetString(new AppAnalyticsKey("ph", "localNotification"), fallback, true);
            if (string.IsNullOrEmpty(text)) return;
            try
            {
                Settings = SettingsAndroid.Parse(text);
                RemoteWasRead = true;
                OnReadRemote?.Invoke(Settings);
            }
            catch (FormatException e)
            {
                // Parse reports malformed text as FormatException; other exceptions leave the
                // constructor.
                Log.Error(e, string.Format(System.Globalization.CultureInfo.InvariantCulture, ReadRemote.ReadFailedFormat, RemoteKey, e.Message));
            }
        }

        public event Action<ISettings>? OnReadRemote;

        public ISettings? Settings { get; }

        public bool RemoteWasRead { get; }

        /// <summary>
        /// The constructor subscribes to nothing, so there is nothing to release.
        /// </summary>
        public void Destroy() { }
    }
}
