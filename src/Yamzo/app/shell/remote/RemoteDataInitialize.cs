// Holds the default remote documents as JSON texts on its template object (content), reads
// them into records when the shell starts its services and hands them to the remote-data
// services as their defaults. A text that does not read as its record is logged and replaced by
// the built-in default document, so one broken text never stops the start. The template must give every text (the
// empty one says there is no document): one that leaves a text out, cut short, does not load. The authoring
// operations write a record (or the built-in default) into its text and read a text back.
using System;
using Engine;
using Newtonsoft.Json;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Zoriri.Infrastructure.RemoteDocuments
{
    public sealed class RemoteDataInitialize : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<RemoteDataInitialize>();

        [NonSerialized] public Meeting? meeting;
        [ContentRequired] public string Meeting = "";
        [NonSerialized] public Meeting? meetingFirst;
        [ContentRequired] public string MeetingFirst = "";
        [NonSerialized] public FreeLevels? freeLevels;
        [ContentRequired] public string FreeLevels = "";
        [NonSerialized] public CrossPromo? crossPromo;
        [ContentRequired] public string CrossPromo = "";
        [NonSerialized] public CategoriesOrder? categoriesOrder;
        [ContentRequired] public string CategoriesOrder = "";
        [NonSerialized] public Cartoons? cartoons;
        [ContentRequired] public string Cartoons = "";
        [NonSerialized] public Survey? questions;
        [ContentRequired] public string Questions = "";
        [NonSerialized] public MapConfigSettings? mapConfigSettings;
        [ContentRequired] public string MapConfigSettingsJson = "";
        [NonSerialized] public MeetingPopUp? meetingPopUp;
        [ContentRequired] public string MeetingPopUp = "";

        private IRedefinedRemoteData? remoteData;

        public void Construct(IRedefinedRemoteData remoteData) => this.remoteData = remoteData;

        /// <summary>The shell reads the texts when it starts its services, after the life cycle's wait; read once now on
        /// a worker, they find the serializer's readers of their records built and compiled by then (about 30 ms the
        /// loop would otherwise spend on the serializer's reflection). What the worker reads is thrown away.</summary>
        protected override void Start()
        {
            var texts = (Cartoons, Meeting, CategoriesOrder, CrossPromo, FreeLevels, MeetingFirst, Questions, MapConfigSettingsJson, MeetingPopUp);
            ReadAhead = System.Threading.Tasks.Task.Run(() =>
            {
                Prepare<Cartoons>(texts.Cartoons);
                Prepare<Meeting>(texts.Meeting);
                Prepare<CategoriesOrder>(texts.CategoriesOrder);
                Prepare<CrossPromo>(texts.CrossPromo);
                Prepare<FreeLevels>(texts.FreeLevels);
                Prepare<Meeting>(texts.MeetingFirst);
                Prepare<Survey>(texts.Questions);
                Prepare<MapConfigSettings>(texts.MapConfigSettingsJson);
                Prepare<MeetingPopUp>(texts.MeetingPopUp);
            });
        }

        /// <summary>The read at the start, for tests to wait on.</summary>
        internal System.Threading.Tasks.Task? ReadAhead { get; private set; }

        // A broken text is reported when the shell reads it, not here.
        private static void Prepare<T>(string text)
        {
            if (string.IsNullOrEmpty(text)) return;
            try { JsonConvert.DeserializeObject<T>(text); }
            catch (JsonException) { }
        }

        public void Initialize()
        {
            cartoons = Read(Cartoons, nameof(Cartoons), RedefinedRemoteDataDefaultValues.CartoonsDefault);
            meeting = Read(Meeting, nameof(Meeting), RemoteDataDefaultValues.MeetingDefault);
            categoriesOrder = Read(CategoriesOrder, nameof(CategoriesOrder), RedefinedRemoteDataDefaultValues.CategoriesOrderDefault);
            crossPromo = Read(CrossPromo, nameof(CrossPromo), RemoteDataDefaultValues.CrossPromoDefault);
            freeLevels = Read(FreeLevels, nameof(FreeLevels), RedefinedRemoteDataDefaultValues.FreeLevelsDefault);
            meetingFirst = Read(MeetingFirst, nameof(MeetingFirst), RemoteDataDefaultValues.MeetingDefault);
            questions = Read(Questions, nameof(Questions), RedefinedRemoteDataDefaultValues.SurveyDefault);
            mapConfigSettings = Read(MapConfigSettingsJson, nameof(MapConfigSettingsJson), RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault);
            meetingPopUp = Read(MeetingPopUp, nameof(MeetingPopUp), RedefinedRemoteDataDefaultValues.MeetingPopUpDefault);

            RemoteData.Initialize(meeting!, crossPromo!);
            (remoteData ?? throw new InvalidOperationException("The remote-data initializer was not made by the container."))
                .Initialize(freeLevels, categoriesOrder, cartoons, questions, meetingFirst, mapConfigSettings, meetingPopUp);
        }

        // An empty text gives no record; a broken one gives the built-in default.
        private static T? Read<T>(string text, string field, Func<T> builtIn) where T : class
        {
            if (string.IsNullOrEmpty(text)) return null;
            try { return JsonConvert.DeserializeObject<T>(text); }
            catch (JsonException e)
            {
                Log.Error(e, $"The default document {field} of the remote-data initializer does not read ({e.Message}); the built-in default is used.");
                return builtIn();
            }
        }

        private static string Write(object? record)
        {
            var text = JsonConvert.SerializeObject(record);
            EngineLog.Info(text);
            return text;
        }

        public void SerializationMeeting() => Meeting = Write(meeting);
        public void SerializationDefaultMeeting() => Meeting = Write(RemoteDataDefaultValues.MeetingDefault());
        public void DeserializationMeeting() => meeting = JsonConvert.DeserializeObject<Meeting>(Meeting);
        public void SerializationMeetingFirst() => MeetingFirst = Write(meetingFirst);
        public void SerializationDefaultMeetingFirst() => MeetingFirst = Write(RemoteDataDefaultValues.MeetingDefault());
        public void DeserializationMeetingFirst() => meetingFirst = JsonConvert.DeserializeObject<Meeting>(MeetingFirst);
        public void SerializationFreeLevels() => FreeLevels = Write(freeLevels);
        public void SerializationDefaultFreeLevels() => FreeLevels = Write(RedefinedRemoteDataDefaultValues.FreeLevelsDefault());
        public void DeserializationFreeLevels() => freeLevels = JsonConvert.DeserializeObject<FreeLevels>(FreeLevels);
        public void SerializationCrossPromo() => CrossPromo = Write(crossPromo);
        public void SerializationDefaultCrossPromo() => CrossPromo = Write(RemoteDataDefaultValues.CrossPromoDefault());
        public void DeserializationCrossPromo() => crossPromo = JsonConvert.DeserializeObject<CrossPromo>(CrossPromo);
        public void SerializationCategoriesOrder() => CategoriesOrder = Write(categoriesOrder);
        public void SerializationDefaultCategoriesOrder() => CategoriesOrder = Write(RedefinedRemoteDataDefaultValues.CategoriesOrderDefault());
        public void DeserializationCategoriesOrder() => categoriesOrder = JsonConvert.DeserializeObject<CategoriesOrder>(CategoriesOrder);
        public void SerializationCartoons() => Cartoons = Write(cartoons);
        public void SerializationDefaultCartoons() => Cartoons = Write(RedefinedRemoteDataDefaultValues.CartoonsDefault());
        public void DeserializationCartoons() => cartoons = JsonConvert.DeserializeObject<Cartoons>(Cartoons);
        public void SerializationQuestions() => Questions = Write(questions);
        public void SerializationDefaultQuestions() => Questions = Write(RedefinedRemoteDataDefaultValues.SurveyDefault());
        public void DeserializationQuestions() => questions = JsonConvert.DeserializeObject<Survey>(Questions);
        public void SerializationMapConfig() => MapConfigSettingsJson = Write(mapConfigSettings);
        public void SerializationDefaultMapConfig() => MapConfigSettingsJson = Write(RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault());
        public void DeserializationMapConfig() => mapConfigSettings = JsonConvert.DeserializeObject<MapConfigSettings>(MapConfigSettingsJson);
        public void SerializationMeetingPopUp() => MeetingPopUp = Write(meetingPopUp);
        public void SerializationDefaultMeetingPopUp() => MeetingPopUp = Write(RedefinedRemoteDataDefaultValues.MeetingPopUpDefault());
        public void DeserializationMeetingPopUp() => meetingPopUp = JsonConvert.DeserializeObject<MeetingPopUp>(MeetingPopUp);
    }
}
