// Starts the local notifications: one frame after Initialize it makes the notification
// platform from the reader's settings, rebuilds the schedule, and rebuilds it again on every
// focus gain and language change; before a document was read each such request waits for the
// next read (one subscription per request). A rebuild that fails is logged, never thrown into
// the event that asked for it.
using System;
using System.Collections;
using Engine;
using Engine.External;
using Engine.External.Notifications;
using Engine.Injection;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.State;
using Zoriri.Infrastructure.LocalNotification.Android;
using Zoriri.Infrastructure.LocalNotification.Interfaces;

namespace Zoriri.Infrastructure.LocalNotification
{
    public sealed class NotificationManager
    {
        public const string ReadRemoteId = "Notification";

        private static readonly ILog Log = LogFactory.CreateFor<NotificationManager>();
        private readonly AppState? appState;
        private readonly IAnalyticSender analyticSender;
        private readonly Action<ISettings> onReadRemote;
        private readonly Action<bool> onFocus;
        private readonly LanguageChangedEventHandler onLanguage;
        private IPlatform? platform;

        static NotificationManager() => EngineLoop.AddResetAction(static () => ReadRemote = null);

        public NotificationManager([Inject(Id = ReadRemoteId)] IReadRemote readRemote, AppState appState, IAnalyticSender analyticSender)
        {
            ReadRemote = readRemote ?? throw new ArgumentNullException(nameof(readRemote));
            this.appState = appState;
            this.analyticSender = analyticSender ?? throw new ArgumentNullException(nameof(analyticSender));
            onReadRemote = OnReadRemote;
            onFocus = focused => { if (focused) Foreground(); };
            onLanguage = _ => Foreground();
        }

        /// <summary>The reader of the current settings (the day-of-week conversion reaches it here).</summary>
        public static IReadRemote? ReadRemote { get; private set; }

        /// <summary>The delivery analytics started after the first rebuild.</summary>
        public IAnalyticSender Sender => analyticSender;

        /// <summary>The platform, made by the start routine; null before.</summary>
        public IPlatform? Platform => platform;

        /// <summary>The device's notification service the platform sends to.</summary>
        public ILocalNotifications Device { get; set; } = DesktopServices.Notifications;

        public void Initialize() => RoutineHelper.StartRoutine(StartUp());

        public void Destroy()
        {
            if (appState.IsAlive()) appState!.AppLanguageChanged -= onLanguage;
            Application.FocusChanged -= onFocus;
            (platform as IDisposable)?.Dispose();
        }

        private IEnumerator StartUp()
        {
            yield return null;
            platform = new AndroidPlatform(ReadRemote, Device);
            if (appState.IsAlive()) appState!.AppLanguageChanged += onLanguage;
            Application.FocusChanged += onFocus;
            Foreground();
            analyticSender.Initialize(this);
        }

        private void Foreground()
        {
            var reader = ReadRemote;
            if (reader is null) return;
            if (reader.RemoteWasRead)
            {
                try { platform?.Foreground(null); }
                catch (Exception e) { Log.Error(e, "The notification schedule could not be rebuilt: " + e.Message); }
            }
            else reader.OnReadRemote += onReadRemote;
        }

        private void OnReadRemote(ISettings settings)
        {
            ReadRemote!.OnReadRemote -= onReadRemote;
            // The reader logs what a rebuild throws here.
            platform?.Foreground(settings);
        }
    }
}
