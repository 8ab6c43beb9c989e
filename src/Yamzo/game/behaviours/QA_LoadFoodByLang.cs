// The food alphabet of the current voice language, shared by every reader: loaded at the first
// read from "<code>_FoodAlphabet.json" in the streaming assets ("all_FoodAlphabet.json" when there
// is no language), and loaded again on every interface-language message. A missing or broken
// file leaves an empty alphabet and says so in the log. Readers may replace the collection.
using System;
using System.IO;
using System.Text;
using Engine;
using Engine.Messaging;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.State;
using Zoriri.SoundLoader;

namespace Zoriri;

public static class QA_LoadFoodByLang
{
    public const string FileSuffix = "_FoodAlphabet.json";
    public const string NeutralFileName = "all_FoodAlphabet.json";

    private static readonly ILog log = LogFactory.Create(typeof(QA_LoadFoodByLang), null);
    private static LetterContainer? collection;
    private static string? gameLang;
    private static bool started;

    static QA_LoadFoodByLang() => EngineLoop.AddResetAction(static () =>
    {
        collection = null;
        gameLang = null;
        started = false;
    });

    public static LetterContainer foodCollection
    {
        get
        {
            Start();
            return collection!;
        }
        set
        {
            Start();
            collection = value ?? new LetterContainer();
        }
    }

    /// <summary>The language code of the last load.</summary>
    public static string? GameLang => gameLang;

    /// <summary>The handler of the language message; the new language is read from the application state.</summary>
    public static void LoadFoodByLang(VorlinAppUILang _)
    {
        SetLang();
        LoadFood();
    }

    private static void Start()
    {
        if (started) return;
        started = true;
        collection = new LetterContainer();
        MessageBus.AddListener<VorlinAppUILang>(AppState.LangKey, LoadFoodByLang);
        LoadFoodByLang(VorlinAppUILang.none);
    }

    private static void SetLang()
    {
        var lang = CheckUnsupportedLangYZ4.GetSupportLangDependOnGame();
        gameLang = lang == VorlinAppUILang.none ? "" : lang.ToString();
    }

    private static void LoadFood()
    {
        var fileName = string.IsNullOrEmpty(gameLang) ? NeutralFileName : gameLang + FileSuffix;
        var path = Path.Combine(Application.StreamingAssetsPath, fileName);
        try
        {
            collection = LetterContainer.LoadFromText(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or FormatException)
        {
            collection = new LetterContainer();
            log.Error("The food alphabet {0} cannot be read ({1}); the games see no letters.", path, e.Message);
        }
    }
}
