// Which edition build is running, from the application identifier, so that scene objects meant
// for one edition can be switched. The editions' identifiers are store listings of each build,
// so they are desktop settings ("editions.*" lists), compared exactly and case-sensitively.
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;

namespace Zoriri.Infrastructure.Edition
{
    public enum ApplicationBundle
    {
        Undefined = 0,
        Veskery = 1,
        Orvel = 2,
        Dremba = 3,
    }

    public interface IApplicationBundleService
    {
        ApplicationBundle Bundle();
    }

    public sealed class ApplicationBundleService : IApplicationBundleService
    {
        public const string VeskerySetting = "editions.veskery";
        public const string OrvelSetting = "editions.orvel";
        public const string DrembaSetting = "editions.dremba";

        public ApplicationBundle Bundle() => BundleOf(Application.Identifier);

        public static ApplicationBundle BundleOf(string? identifier)
        {
            if (string.IsNullOrEmpty(identifier)) return ApplicationBundle.Undefined;
            if (Lists(DesktopSettings.GetList(VeskerySetting), identifier)) return ApplicationBundle.Veskery;
            if (Lists(DesktopSettings.GetList(OrvelSetting), identifier)) return ApplicationBundle.Orvel;
            if (Lists(DesktopSettings.GetList(DrembaSetting), identifier)) return ApplicationBundle.Dremba;
            return ApplicationBundle.Undefined;
        }

        private static bool Lists(IReadOnlyList<string> identifiers, string identifier)
        {
            foreach (var id in identifiers)
                if (string.Equals(id, identifier, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
