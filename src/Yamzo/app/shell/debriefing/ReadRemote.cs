// The remote transfer-menu settings ("app_gp_transferMenu"): whether the debriefing is the
// transfer menu, whether the carrot comes, one entry per slot, and the games in popularity
// order, which replace the stored game rating. Read each time remote configuration reports it
// is initialised; a bad document is logged and the previous settings stay. A document that
// does not carry the popularity list leaves the stored rating alone (an empty rating would
// leave the menu nothing to offer).
using System;
using System.Collections.Generic;
using Common.Scripts.Modules.ApplicationData;
using Common.Scripts.Modules.Data;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Zoriri.Infrastructure.Debriefing
{
    [Serializable]
    public sealed class TransferMenuSettings
    {
        public bool Enable;
        public bool CarrotEnable;
        public List<int> GamesSequence = new();
        public List<MiniGameRating.MiniGame> CategoriesByPopularity = new();
    }

    public sealed class ReadRemote
    {
        public const string Topic = "gp";
        public const string Action = "transferMenu";
        public const string PopularityMember = nameof(TransferMenuSettings.CategoriesByPopularity);

        private readonly ILog log = LogFactory.CreateFor<ReadRemote>();
        private readonly IDataset dataset;
        private readonly Action onInitialized;

        public ReadRemote(IDataset dataset)
        {
            this.dataset = dataset ?? throw new ArgumentNullException(nameof(dataset));
            onInitialized = ReadTransferMenuSettings;
            RemoteConfig.Initialized += onInitialized;
            // Remote configuration that was ready before this reader existed reports no more.
            if (RemoteConfig.IsInitialized) ReadTransferMenuSettings();
        }

        /// <summary>Absent until the first good read.</summary>
        public TransferMenuSettings? TransferMenuSettings { get; private set; }

        public void ReadTransferMenuSettings()
        {
            string text;
            var key = new AppAnalyticsKey(Topic, Action);
            try { text = RemoteConfig.GetString(key, ""); }
            catch (Exception e)
            {
                log.Error(e, "The transfer-menu settings " + key.ToStringWithoutStore() + " cannot be read: " + e.Message);
                return;
            }
            ReadTransferMenuSettings(text);
        }

        /// <summary>Reads the given document as the remote value (null or empty: no document).</summary>
        public void ReadTransferMenuSettings(string? text)
        {
            try
            {
                var rating = dataset.GetData<MiniGameRating>();
                if (string.IsNullOrEmpty(text))
                {
                    TransferMenuSettings = new TransferMenuSettings { CategoriesByPopularity = rating.MiniGames };
                    return;
                }
                var document = JObject.Parse(text);
                var settings = document.ToObject<TransferMenuSettings>(JsonSerializer.CreateDefault())
                    ?? throw new JsonException("the document is empty");
                settings.GamesSequence ??= new List<int>();
                if (document[PopularityMember] is null || settings.CategoriesByPopularity is null)
                {
                    log.Warning("The transfer-menu settings carry no {0}: the stored game rating stays.", PopularityMember);
                    settings.CategoriesByPopularity = rating.MiniGames;
                    TransferMenuSettings = settings;
                    return;
                }
                settings.CategoriesByPopularity.RemoveAll(static g => g is null);
                TransferMenuSettings = settings;
                rating.MiniGames = settings.CategoriesByPopularity;
                dataset.SaveData<MiniGameRating>();
            }
            catch (Exception e)
            {
                log.Error(e, "The transfer-menu settings " + Topic + "_" + Action + " cannot be read: " + e.Message);
            }
        }

        public void Destroy() => RemoteConfig.Initialized -= onInitialized;
    }
}
