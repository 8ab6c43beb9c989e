/*
 * Covers how the remote documents (surveys, category order, cartoons, map, meetings) get their
 * values. The first class scripts remote values, then initializes the service with built-in
 * defaults and checks which of the two each getter returns. The second class takes the texts held
 * by a shipped template instead, and passes them to the service through RemoteDataInitialize. In
 * both, the getters are meaningful only after initialization.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Newtonsoft.Json;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Xunit;

namespace Zoriri.Infrastructure.RemoteDocuments.Tests;

public sealed class RedefinedRemoteDataTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly RedefinedRemoteDataService service = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers the scripted client before RemoteConfig starts and only then reports it ready.
    /// Tests call this before InitializeWithDefaults, so the values are in place when the service
    /// is initialized.
    /// </summary>
    private static void Remote(params (string key, string value)[] values)
    {
        var client = new ScriptedClient(Source.CloudRemoteConfig, values);
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        client.Report(ProviderState.Initialized);
    }

    private void InitializeWithDefaults() => service.Initialize(RedefinedRemoteDataDefaultValues.FreeLevelsDefault(),
        RedefinedRemoteDataDefaultValues.CategoriesOrderDefault(), RedefinedRemoteDataDefaultValues.CartoonsDefault(),
        RedefinedRemoteDataDefaultValues.SurveyDefault(), RemoteDataDefaultValues.MeetingDefault(),
        RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault(), RedefinedRemoteDataDefaultValues.MeetingPopUpDefault());

    [Fact]
    public void AnEmptyRemoteSurveyIsARecordOfItsOwnNotTheDefault()
    {
        // The remote text sets one field. EnableSkipButton and the empty question list then come
        // from the survey type's own initial values, so a partial document is not merged with the
        // default survey.
        Remote(("app_pu_SurveyConfig", "{\"EnablePoll\":false}"));
        InitializeWithDefaults();
        var survey = service.GetSurvey!;
        Assert.False(survey.EnablePoll);
        Assert.True(survey.EnableSkipButton);
        Assert.Empty(survey.SurveyQuestions);
    }

    [Fact]
    public void AnUnreadableRemoteDocumentGivesTheDefault()
    {
        // Two ways to be unreadable: valid JSON whose game key is no known Project, and JSON that
        // breaks off. Each affects just its own document, which then falls back as a whole.
        Remote(("vtk_gp_CategoriesOrder", "{\"Game\":{\"Unknown\":{\"Category\":\"1,2\"}}}"), ("vtk_gp_Cartoons", "{ broken"));
        InitializeWithDefaults();
        Assert.Equal("10,11,3,2,4,7,6,9,12", service.GetCategoriesOrder!.Game![Project.Yamzo].Category);
        Assert.Equal("default_0", service.GetCartoons!.Game![Project.Yamzo].IconsBundleVersion);
    }

    [Fact]
    public void ARemotePopUpDocumentWithoutAGameEntryHasNoGameSettings()
    {
        // UsedType names Game while settings are given for Start alone. The document is still
        // accepted as it is, so callers of GetSettings must expect null even for a type that is in
        // use.
        Remote(("app_pu_MeetingPopUp", "{\"UsedType\":\"Game\",\"meetingSettings\":{\"Start\":{\"MaxShow\":1,\"Units\":[2]}}}"));
        InitializeWithDefaults();
        var popUp = service.GetMeetingPopUp!;
        Assert.Equal(ShowType.Game, popUp.UsedType);
        Assert.Null(popUp.GetSettings(ShowType.Game));
        // The number 2 in the document is read as the enum member ParentZonePopUp, so renumbering
        // PopUpUnit would change the meaning of remote documents.
        Assert.Equal(new[] { PopUpUnit.ParentZonePopUp }, popUp.GetSettings(ShowType.Start)!.Units);
        Assert.Equal(2, popUp.GetSettings(ShowType.Start)!.NextShow);
        Assert.Null(new MeetingPopUp().GetSettings(ShowType.Start));
    }

    [Fact]
    public void WithoutRemoteConfigurationEveryDocumentIsItsDefault()
    {
        // Before Initialize the getter gives null, not a default.
        Assert.Null(service.GetFreeLevels);
        InitializeWithDefaults();
        Assert.Equal("0VS,0C,1VS", service.GetFreeLevels!.Game![Project.Yamzo]["Subscription"].Category!["Cartoons"]);
        Assert.Equal(ShowType.Start | ShowType.Game, service.GetMeetingPopUp!.UsedType);
    }

    [Fact]
    public void TheBuiltInMapConfigurationSplitsTheGamesIntoTheFourSeries()
    {
        var config = RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault();
        var categories = config.Categories!;
        // The order of the four groups matters as well as their sizes, since the lines below pick
        // groups by index.
        Assert.Equal(new[] { 17, 17, 7, 15 }, categories.Select(c => c.Units!.Length));
        Assert.Equal("COLORS_2", categories[0].Units!.Last().Name);
        Assert.Equal("NUMBER_CAKE", categories[3].Units![0].Name);
        // Pins the serialized form: property order, the source type written as a name, and a null
        // IconSize written out rather than dropped.
        var json = JsonConvert.SerializeObject(categories[2]);
        Assert.StartsWith("{\"Name\":\"Yamzo3\",\"Units\":[{\"Name\":\"GAS_STATION\",\"SourceType\":\"miniGame\",\"IconSize\":null}", json);
        // Each call builds a new object, so replacing a property on one result does not alter the
        // next.
        Assert.NotSame(config, RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault());
    }
}

/// <summary>
/// Starts from the shipped Android template rather than from scripted remote values, so a change to
/// the shipped content can fail these tests without any code change.
/// </summary>
public sealed class RemoteDataInitializeTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();
    private readonly RedefinedRemoteDataService service = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Works on an instantiated copy, so that texts replaced by a test are set on the copy and not
    /// on the loaded template. Construct hands over the service that Initialize later fills, so it
    /// has to come first.
    /// </summary>
    private RemoteDataInitialize FromTemplate()
    {
        var template = Resources.Load<SceneObject>("Prefabs/RemoteDefaultInitializeAndroid")!;
        var initializer = EngineObject.Instantiate(template).GetComponent<RemoteDataInitialize>()!;
        initializer.Construct(service);
        return initializer;
    }

    [Fact]
    public void TheShippedTemplateHoldsTheBuiltInDefaultsWithTheCartoonsCategoryAndItsCartoons()
    {
        FromTemplate().Initialize();
        // The built-in order with the cartoons category last, and the content's cartoons each with its hash.
        Assert.Equal(RedefinedRemoteDataDefaultValues.CategoriesOrderDefault().Game![Project.Yamzo].Category + ",13", service.GetCategoriesOrder!.Game![Project.Yamzo].Category);
        var cartoons = service.GetCartoons!.Game![Project.Yamzo];
        Assert.Equal("1,2", cartoons.FilesOnServer!["bobun"]);
        // Sorted because the order of dictionary keys is not guaranteed. The hash keys must match
        // the file ids listed for the cartoon, here 1 and 2.
        Assert.Equal(new[] { "1", "2" }, cartoons.Sha256!.Keys.Order());
        Assert.Equal(4, service.GetMapConfig!.Categories!.Length);
        Assert.Equal(ShowType.Start | ShowType.Game, RemoteData.GetMeeting()!.UsedType);
    }

    /// <summary>The meeting after a game (show type Game) reads these documents each time the child comes back to the
    /// map: a show type a document uses without settings could never be evaluated.</summary>
    [Fact]
    public void TheShippedMeetingDocumentsHoldSettingsForEveryShowTypeTheyUse()
    {
        FromTemplate().Initialize();
        // UsedType is a set of flags, so each type is tested by its bit. Start | Game needs
        // settings for those two and skips Time. The pop-up document is held to the types the
        // meeting uses, not to its own.
        foreach (var meeting in new[] { RemoteData.GetMeeting()!, service.GetMeetingFirst! })
            foreach (var type in new[] { ShowType.Start, ShowType.Game, ShowType.Time })
                if ((meeting.UsedType & type) != 0)
                {
                    Assert.NotNull(meeting.GetSettings(type));
                    Assert.NotNull(service.GetMeetingPopUp!.GetSettings(type));
                }
        // Keeps the loop above from passing with nothing checked: a document with no flags set
        // would skip both assertions.
        Assert.Equal(ShowType.Start | ShowType.Game, service.GetMeetingFirst!.UsedType);
    }

    /// <summary>Also when the texts were read ahead at the start (the shell reads them after its wait): that read
    /// reports nothing and leaves nothing behind, the shell's read reports the broken text once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenTextFallsBackToTheBuiltInDefaultAndAnEmptyOneGivesNone(bool readAhead)
    {
        // Capturing starts before the template is instantiated, so that a message logged by the
        // read-ahead would be seen too.
        using var logs = new Tiko.ToolKit.Logging.Core.Tests.LogCapture();
        var initializer = FromTemplate();
        // Both texts are replaced before the first step, because the read-ahead starts in that
        // step and must meet the broken text.
        initializer.CategoriesOrder = "{ \"Game\": ";
        initializer.Questions = "";
        if (readAhead)
        {
            host.Step();
            host.WaitFor(() => initializer.ReadAhead!.IsCompleted, 60);
            // The broken text must not make the task fail; the error surfaces when Initialize
            // runs.
            Assert.True(initializer.ReadAhead!.IsCompletedSuccessfully);
            Assert.Empty(logs.Lines);
            Assert.Null(service.GetCategoriesOrder);
        }
        initializer.Initialize();
        Assert.Equal("10,11,3,2,4,7,6,9,12", service.GetCategoriesOrder!.Game![Project.Yamzo].Category);
        // An empty text means no document and gives null, whereas a broken text gives the built-in
        // default. Questions is the text behind GetSurvey.
        Assert.Null(service.GetSurvey);
        // Exactly one error may name CategoriesOrder, so a read-ahead followed by the real read
        // must not report it twice.
        Assert.Single(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("CategoriesOrder", StringComparison.Ordinal));
    }
}
