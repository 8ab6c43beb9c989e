// The entry lists of the remote-settings fill and of the stored defaults, as settings assets
// of the build. Android devices and the desktop read the Android lists, iOS devices the iOS
// lists; the override list is kept for the editor and read by nothing at run time.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;

namespace Zoriri.Infrastructure.RemoteSettings
{
    public sealed class RemoteSettingsFillData : SettingsAsset
    {
        public const string ResourcePath = "RemoteSettingsFillData";

        public List<RemoteEntry> cloudAndroidDefaultValues = new();
        public List<RemoteEntry> engineAndroidDefaultValues = new();
        public List<RemoteEntry> androidOverrideDefaultValues = new();
        public List<RemoteEntry> cloudIosDefaultValues = new();
        public List<RemoteEntry> engineIosDefaultValues = new();

        /// <summary>The engine list, then the cloud list, of the platform.</summary>
        public List<RemoteEntry> GetRemotesListForPlatform(VorlinAppPlatform platform)
        {
            var list = new List<RemoteEntry>();
            switch (platform)
            {
                case VorlinAppPlatform.android:
                case VorlinAppPlatform.editor:
                    list.AddRange(engineAndroidDefaultValues);
                    list.AddRange(cloudAndroidDefaultValues);
                    break;
                case VorlinAppPlatform.ios:
                    list.AddRange(engineIosDefaultValues);
                    list.AddRange(cloudIosDefaultValues);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(platform), platform, "No remote-settings list for this platform.");
            }
            return list;
        }
    }

    public sealed class PlayerPrefsData : SettingsAsset
    {
        public const string ResourcePath = "PlayersPrefsDefaultData";

        public List<RemoteEntry> PlayersPrefsDefaultValues = new();
    }
}
