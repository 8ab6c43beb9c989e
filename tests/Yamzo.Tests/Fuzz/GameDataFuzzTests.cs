// The games' own data over damaged copies: a colouring zone's prebuilt data (.bytes), the child's
// paintings (.painting, of a picture and of a free canvas), the letter ratings file, the food
// alphabets and the JSON documents that remote values carry. Each is loaded and then used as the
// games use it; the load may end well or fail with the loader's own error (or a logged error and
// a default), and what loaded must be something the games can work with. Anything else thrown,
// or a hang, fails with the seed.
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Common.Scripts.Independent.Helpers;
using Engine;
using Engine.Testing;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyDrawing;
using Tiko.ToolKit.LegacyDrawing.Tests;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.Remote.Tests;
using Tiko.ToolKit.Utilities.ImageProcessing;
using Xunit;
using Xunit.Abstractions;
using Zoriri;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.LearningSystem;
using Zoriri.LearningSystem.Tests;

namespace Tiko.ToolKit.Tests;

/// <summary>
/// xUnit makes a new instance for each named target. A target joins undamaged documents, an action
/// that loads one damaged copy and uses it, and a predicate that tells which exceptions count as
/// the loader's own error. The action reports data that loaded but cannot be used by throwing
/// InvalidOperationException, which none of the predicates accepts.
/// </summary>
public sealed class GameDataFuzzTests : IDisposable
{
    private const int CasesPerTarget = 400;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// Set only by the letter ratings target; the other targets that need an engine get it from
    /// Host.
    /// </summary>
    private LearningWorld? world;
    private EngineTestHost? ownHost;

    public GameDataFuzzTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Gives the learning world's host when there is one and otherwise creates one on first use, so
    /// that asking for a host never starts a second one beside the world's.
    /// </summary>
    private EngineTestHost Host => world?.Host ?? (ownHost ??= new EngineTestHost());

    public void Dispose()
    {
        // A target uses the world or a host of its own, and zone data uses neither, hence the null
        // checks.
        world?.Dispose();
        ownHost?.Dispose();
    }

    /// <summary>
    /// These names are the arms of the switch in BinaryTarget. A name added here without an arm
    /// there ends in its ArgumentException.
    /// </summary>
    public static TheoryData<string> BinaryTargets => new() { "zone data", "painting", "canvas painting" };

    public static TheoryData<string> TextTargets => new() { "letter ratings", "alphabet", "remote documents" };

    [Theory]
    [MemberData(nameof(BinaryTargets))]
    public void A_damaged_binary_file_fails_only_with_the_loaders_own_error(string name)
    {
        // Verify returns null when the cases pass, and otherwise the text that becomes the
        // assertion's message.
        var failure = FuzzRunner.Verify(name, BinaryTarget(name), CasesPerTarget, output.WriteLine);
        Assert.True(failure is null, failure);
    }

    [Theory]
    [MemberData(nameof(TextTargets))]
    public void A_damaged_text_fails_only_with_the_loaders_own_error(string name)
    {
        var failure = FuzzRunner.Verify(name, TextTarget(name), CasesPerTarget, output.WriteLine);
        Assert.True(failure is null, failure);
    }

    /// <summary>
    /// The predicates of the binary targets accept no exception: a damaged file must be turned down
    /// by the loader without a throw, as null metadata or as a painting that was not loaded.
    /// </summary>
    private BinaryFuzzTarget BinaryTarget(string name) => name switch
    {
        "zone data" => new(41000, FuzzCorpus.OfBytes(("Resources/GAMES/CafePainting/Zones/heart.bytes", null), ("Resources/GAMES/CafePainting/Zones/wrapper.bytes", null)),
            ReadZoneData, _ => false),
        "painting" => PaintingTarget(template: true),
        "canvas painting" => PaintingTarget(template: false),
        _ => throw new ArgumentException($"no fuzz target '{name}'", nameof(name)),
    };

    /// <summary>
    /// Only the alphabet's loader may throw, and only JSON, argument or format errors; ratings and
    /// remote documents must fall back without an exception.
    /// </summary>
    private FuzzTarget TextTarget(string name) => name switch
    {
        "letter ratings" => LetterRatingsTarget(),
        "alphabet" => new(44000, FuzzCorpus.Of(("StreamingAssets/en_FoodAlphabet.json", null), ("StreamingAssets/ru_FoodAlphabetYZ1.json", null),
            ("StreamingAssets/ar_FoodAlphabetYZ2.json", null)), ReadAlphabet, e => e is JsonException or ArgumentException or FormatException),
        "remote documents" => RemoteDocumentsTarget(),
        _ => throw new ArgumentException($"no fuzz target '{name}'", nameof(name)),
    };

    // The zone reads its data on first use, as the painting, the completeness and the hint hand ask for it.
    private static void ReadZoneData(byte[] bytes)
    {
        var info = new ContourDerivativeInfo { MetadataFile = new TextAsset(bytes, "case") };
        // Reading the property triggers the load, so a damaged file shows its effect here and not
        // when the object is created.
        var metadata = info.Metadata;
        // Null means the loader refused the file, which is a good ending. The radius test that
        // follows is written as a negated "and" so that NaN fails too, since every comparison with
        // NaN is false.
        if (metadata is null) return;
        // The brush is the radius times the picture's side.
        if (!(metadata.AverageRadius >= 0f && metadata.AverageRadius <= 1f))
            throw new InvalidOperationException($"an outline radius of {metadata.AverageRadius} makes no brush");
        // A missing list of paths or of points is accepted; a coordinate that is NaN or infinite
        // is not.
        foreach (var path in metadata.PaintPaths ?? new List<PaintPath>())
            if (path.Points?.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y)) ?? false)
                throw new InvalidOperationException("the hint hand would be sent to a point that is no number");
        // Asks for the completeness of a half-painted zone. Damaged totals reach this call as they
        // are, so totals of 0 ask for 0 out of 0, and the answer must still be a finite number.
        var completeness = ContourDrawable.CompletenessOf(metadata.TotalCount / 2, metadata.TotalCount, metadata.TotalWeight / 2, metadata.TotalWeight);
        if (!float.IsFinite(completeness)) throw new InvalidOperationException($"a completeness of {completeness}");
    }

    // A painting the zone saved itself; the damaged copy is the saved painting the next start finds.
    private BinaryFuzzTarget PaintingTarget(bool template)
    {
        // Taken once, so that the seed zone and the zone of each case live in the same host and
        // look for their painting in the same place.
        var host = Host;
        var seed = NewZone(host, template);
        if (template)
        {
            // One coloured pixel and a contour count give the saved file some content to damage;
            // the free canvas gets a pixel in each of two tiles instead.
            seed.Zone.PaintingPixmap[1, 1] = new Color32(200, 100, 50, 255);
            seed.Zone.ContourCount = 3;
        }
        else
            foreach (var (x, y) in new[] { (0, 0), (1, 0) }) seed.Zone.painter!.TileAction(x, y, t => t.pixmap![3, 3] = new Color32(1, 2, 3, 255));
        // The order matters: the save is written in the background, so the wait must come before
        // the temporary saves are made final, and only then is the file at the final path read.
        seed.Zone.SaveUserPainting();
        PaintingFiles.WaitForPendingWrites();
        ContourDrawable.TemporarySaves_MakeFinal();
        var path = seed.Zone.UserPaintingSavePath(ContourDrawable.SavePath_Final);
        var bytes = File.ReadAllBytes(path);
        // The seed zone goes before the cases start; each case builds its own zone, as a next
        // start would.
        seed.Remove();
        return new BinaryFuzzTarget(template ? 42000 : 43000, new[] { new KeyValuePair<string, byte[]>(Path.GetFileName(path), bytes) }, damaged =>
        {
            // Clears the folder, because the case before may have saved its painting again and
            // that file could be found in place of the damaged one.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(path)!)) File.Delete(f);
            File.WriteAllBytes(path, damaged);
            var rig = NewZone(host, template);
            try
            {
                var zone = rig.Zone;
                zone.LoadUserPainting();
                // A zone that did not take the save has refused the damage, and there is nothing
                // further to check.
                if (!zone.WasLoadedFromSave) return;
                // Tiles of 2 to 4096 pixels are accepted; a damaged size of 1 or 5000 fails the
                // case.
                if (zone.TileSize is < 2 or > 4096) throw new InvalidOperationException($"a painting loaded with tiles of {zone.TileSize} pixels");
                if (!template)
                {
                    // Only a free canvas is checked for its placement: a position or scale that is
                    // NaN or infinite fails the case.
                    var t = zone.canvas_coodrsys!.Transform;
                    static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
                    if (!Finite(t.LocalPosition) || !Finite(t.LocalScale))
                        throw new InvalidOperationException($"a canvas placed at {t.LocalPosition}, scaled {t.LocalScale}");
                }
                // The child paints on and the picture is kept again.
                zone.painter!.TileAction(0, 0, tile => { if (tile.pixmap is { } pm) pm[0, 0] = new Color32(9, 9, 9, 255); });
                // Waits for the write inside the case, so that its file does not land in the
                // folder after the next case has cleared it.
                zone.SaveUserPainting();
                PaintingFiles.WaitForPendingWrites();
            }
            finally { rig.Remove(); }
        }, _ => false);
    }

    /// <summary>
    /// Builds the zone for the seed and for the cases with the same settings, so that the damage is
    /// the only difference between saving and loading. With tiles of 8 pixels a side, the painted
    /// pixel at 3, 3 lies inside its tile.
    /// </summary>
    private static ZoneRig NewZone(EngineTestHost host, bool template)
    {
        var rig = new ZoneRig(host, 4f, 2f, template);
        rig.Settings.DrawableResolutionOverride = 4;
        rig.Settings.TileSize = 8;
        if (template) rig.Zone.NonemptyTiles = new() { [new Int2D(0, 0)] = true };
        else rig.Zone.SaveTilesGlobal = true;
        return rig;
    }

    /// <summary>
    /// The groups and the start ratings must name the same letters: A, B and C for "en" and two
    /// Cyrillic letters for "ru", each starting at 1.
    /// </summary>
    private const string RatingGroups = "{\"en\": [\"A B C\"], \"ru\": [\"\u0411 \u0412\"]}";
    private const string StartRatings = "{\"en\": [\"A:1\", \"B:1\", \"C:1\"], \"ru\": [\"\u0411:1\", \"\u0412:1\"]}";

    // The ratings file as the learning system writes it; each case is the file a next start finds.
    private FuzzTarget LetterRatingsTarget()
    {
        // Kept in the field at once, so that Dispose ends the world even if the set-up below
        // throws.
        world = new LearningWorld();
        world.Use(RatingGroups, StartRatings);
        // A fraction and a negative rating give the seed file more than the start values; C stays
        // at 1.
        world.SetRating("A", 12.5f);
        world.SetRating("B", -3f);
        LSController.SaveCharRating();
        var file = LSController.PersistentDataPath();
        var seed = File.ReadAllText(file);
        return new FuzzTarget(45000, new[] { new KeyValuePair<string, string>(LSController.RatingFileName, seed) }, text =>
        {
            // The pattern also removes files whose names only begin with the rating file's name,
            // so that nothing the last case wrote beside it can stand in for the damaged text.
            foreach (var f in Directory.GetFiles(Path.GetDirectoryName(file)!, LSController.RatingFileName + "*")) File.Delete(f);
            File.WriteAllText(file, text);
            // Puts the start ratings back before loading, so that what one case left in memory
            // does not reach the next.
            world.Use(RatingGroups, StartRatings);
            LSController.LoadCharRating();
            var loaded = Ratings();
            // A default in place of a damaged rating is fine, but a letter without a name or a
            // rating that is NaN or infinite is not.
            if (loaded.Any(r => r.chr is null || !float.IsFinite(r.rating)))
                throw new InvalidOperationException($"ratings loaded as {string.Join(", ", loaded.Select(r => $"{r.chr}:{r.rating}"))}");
            // A lesson goes on: letters are asked for, hit and missed, and the ratings saved.
            var asked = LSController.RequestChars(Array.Empty<string>(), 2, 1);
            LSController.TrueCharHit(asked.trueChar);
            LSController.FalseCharHit();
            LSController.SaveCharRating();
            var kept = Ratings();
            // Resets the ratings in memory before reading back; without this the comparison could
            // pass on values that never reached the file.
            world.Use(RatingGroups, StartRatings);
            LSController.LoadCharRating();
            var again = Ratings();
            // Letters and ratings must agree exactly and in order, so a rating that loses digits
            // when written as text fails the case.
            if (!kept.Select(r => (r.chr, r.rating)).SequenceEqual(again.Select(r => (r.chr, r.rating))))
                throw new InvalidOperationException($"saved [{string.Join(", ", kept.Select(r => $"{r.chr}:{r.rating}"))}], read back [{string.Join(", ", again.Select(r => $"{r.chr}:{r.rating}"))}]");
        }, _ => false);
    }

    /// <summary>
    /// Flattens the ratings of all keys into one list, sorted by key in ordinal order so that two
    /// snapshots can be compared item by item. A key without ratings adds nothing.
    /// </summary>
    private List<LSSettingsAsset.CharRating> Ratings() =>
        world!.Settings.charsRating.OrderBy(p => p.Key.ToString(), StringComparer.Ordinal).SelectMany(p => p.Value ?? Array.Empty<LSSettingsAsset.CharRating>()).ToList();

    // What the alphabet's readers do with it: walk the letters, take their names apart, find a food, keep the file.
    private void ReadAlphabet(string text)
    {
        // A damaged text may be refused here with one of the accepted errors; once it loads, each
        // letter must be complete.
        var alphabet = LetterContainer.LoadFromText(text);
        for (int i = 0; i < alphabet.Letters.Length; i++)
        {
            var letter = alphabet.Letters[i];
            if (letter is null || letter.LetterName is null || letter.LetterTranslit is null || letter.FoodName is null || letter.FoodLangName is null)
                throw new InvalidOperationException($"letter {i} of the alphabet is {(letter is null ? "missing" : "missing a name")}");
            _ = letter.FoodName.Length + letter.LetterName.ToUpperInvariant().Length + letter.FoodLangName.Length;
        }
        alphabet.FindByFood("APPLE");
        // Every case writes to this same file, and the Save just below replaces what the last one
        // left. Only the number of letters is compared after reading back.
        var file = Path.Combine(Host.DataDir, "alphabet.json");
        alphabet.Save(file);
        if (LetterContainer.Load(file).Letters.Length != alphabet.Letters.Length) throw new InvalidOperationException("the saved alphabet reads back with other letters");
    }

    /// <summary>
    /// The keys under which ReadRemoteDocuments serves its text. A document whose key is not listed
    /// here would not receive the damaged text.
    /// </summary>
    private static readonly AnalyticsKey[] DocumentKeys =
    {
        RedefinedRemoteDataService.MeetingFirstKey, RedefinedRemoteDataService.FreeLevelsKey, RedefinedRemoteDataService.CategoriesOrderKey,
        RedefinedRemoteDataService.CartoonsKey, RedefinedRemoteDataService.SurveyKey, RedefinedRemoteDataService.MapConfigKey,
        RedefinedRemoteDataService.MeetingPopUpKey, RemoteData.MeetingKey, RemoteData.CrossPromoKey,
    };

    // The documents as a server sends them, each as the value of its key. A case puts one damaged document under
    // every key, so each reader also meets documents meant for another.
    private FuzzTarget RemoteDocumentsTarget()
    {
        // Read only for its effect: it creates the engine host before the remote services are set
        // up.
        _ = Host;
        // The value of app_gp_transferMenu is itself a document held as a string, so it joins the
        // corpus as text beside the serialised defaults.
        var cloud = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(FuzzCorpus.RepositoryContent, "RemoteConfig/cloud.json")));
        var corpus = new List<KeyValuePair<string, string>>
        {
            new("CategoriesOrder", JsonConvert.SerializeObject(RedefinedRemoteDataDefaultValues.CategoriesOrderDefault())),
            new("FreeLevels", JsonConvert.SerializeObject(RedefinedRemoteDataDefaultValues.FreeLevelsDefault())),
            new("Cartoons", JsonConvert.SerializeObject(RedefinedRemoteDataDefaultValues.CartoonsDefault())),
            new("MeetingPopUp", JsonConvert.SerializeObject(RedefinedRemoteDataDefaultValues.MeetingPopUpDefault())),
            new("MapConfig", JsonConvert.SerializeObject(RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault())),
            new("Meeting", JsonConvert.SerializeObject(RemoteDataDefaultValues.MeetingDefault())),
            new("CrossPromo", JsonConvert.SerializeObject(RemoteDataDefaultValues.CrossPromoDefault())),
            new("app_gp_transferMenu", (string)cloud["app_gp_transferMenu"]!),
        };
        var target = new FuzzTarget(46000, corpus, ReadRemoteDocuments, _ => false);
        // The documents must reach their readers, else the damage would test nothing.
        ReadRemoteDocuments("{\"Game\":{\"Yamzo\":{\"Category\":\"7,8\"}}}");
        // The category text "7,8" must come out as the two entries "7" and "8", which shows that a
        // served document gets through to GamesHelper.
        Assert.Equal(new[] { "7", "8" }, GamesHelper.GetCategoriesOrder());
        return target;
    }

    private static void ReadRemoteDocuments(string text)
    {
        // Every key gets the same text, so a list of categories is also offered to the readers of
        // the map, the survey and the pop-ups.
        var client = new ScriptedClient(Source.CloudRemoteConfig, DocumentKeys.Select(k => (k.ToString(), text)).ToArray());
        RemoteConfigServiceLocator.Register(client);
        RemoteConfig.Initialize();
        // The client reports Initialized before the readers are set up below, so that they start
        // with this case's values at hand. The defaults passed to them are for documents that
        // cannot be read.
        client.Report(ProviderState.Initialized);
        RemoteData.Initialize(RemoteDataDefaultValues.MeetingDefault(), RemoteDataDefaultValues.CrossPromoDefault());
        var service = new RedefinedRemoteDataService();
        service.Initialize(RedefinedRemoteDataDefaultValues.FreeLevelsDefault(), RedefinedRemoteDataDefaultValues.CategoriesOrderDefault(),
            RedefinedRemoteDataDefaultValues.CartoonsDefault(), RedefinedRemoteDataDefaultValues.SurveyDefault(), RemoteDataDefaultValues.MeetingDefault(),
            RedefinedRemoteDataDefaultValues.MapConfigSettingsDefault(), RedefinedRemoteDataDefaultValues.MeetingPopUpDefault());
        GamesHelper.InitializeRemoteData(service);
        // What the map and the shell ask of them.
        _ = GamesHelper.GetCategoriesOrder();
        // Goes through all values of the enum, so that a category the damaged document lacks is
        // asked for as well.
        foreach (var category in Enum.GetValues<GamesHelper.GameCategory>())
        {
            _ = GamesHelper.GetGamesCategoryForCountryType(category);
            _ = GamesHelper.CrossPromoPositionInCategories(GamesHelper.Product, category);
        }
        foreach (var type in Enum.GetValues<ShowType>())
        {
            // The document itself may be null after damage, but asking a loaded one for the
            // settings of a show type must not throw.
            _ = service.GetMeetingPopUp?.GetSettings(type);
            _ = RemoteData.GetMeeting()?.GetSettings(type);
        }
        // Serialising walks the whole object, which reaches nested values that the calls above do
        // not touch.
        _ = JsonConvert.SerializeObject(service.GetMapConfig);
        _ = JsonConvert.SerializeObject(service.GetSurvey);
        _ = JsonConvert.SerializeObject(service.GetCartoons);
    }
}
