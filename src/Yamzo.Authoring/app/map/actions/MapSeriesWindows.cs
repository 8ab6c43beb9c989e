// The series maps before the category map, each game known by a three-letter code: the fourth
// series' window map (eight coloured windows in a repeating pattern, one game icon each, in a
// fixed order, captioned with the game's title), the code-to-name lookup, and the fifteen-slot map
// whose slots follow a stored order, widen for the games shown and bounce when pressed.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Engine.UI;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.Map.Actions
{
    /// <summary>The game codes of the window maps: long names and caption terms.</summary>
    public static class WindowMapGames
    {
        /// <summary>
        /// Three codes share this caption instead of a term of their own, and TermOf falls back on
        /// it for null or an unknown name, so each caption gets some term.
        /// </summary>
        public const string NewAppTerm = "Texts/NEW_APP";

        /// <summary>Code, long name, caption term.</summary>
        public static readonly IReadOnlyDictionary<string, (string LongName, string Term)> Codes = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
        {
            // The keys must equal the icons' object names letter for letter, as the lookup is
            // ordinal: "whs" finds nothing. Total_MapIconsSettings has a separate table with its
            // own codes; the long name CAFE is CFE here and CAF there.
            ["BHC"] = ("BEACH_CANNON", "Texts/BEACH_CANNON"),
            ["CFE"] = ("CAFE", "Texts/CAFE"),
            ["CKE"] = ("CAKE", "Texts/CAKE"),
            ["FAS"] = ("FIND_AND_SHOW", NewAppTerm),
            ["FOC"] = ("FACTORY_OF_COOKIES", NewAppTerm),
            ["GSS"] = ("GAS_STATION", "Texts/GAS_STATION"),
            ["IDC"] = ("ISLAND_CAR", "Texts/ISLAND_CAR"),
            ["IDP"] = ("ISLAND_PLANE", "Texts/ISLAND_PLANE"),
            ["IDW"] = ("ISLAND_UNDERWATER", "Texts/ISLAND_UNDERWATER"),
            ["JYR"] = ("JELLY_ROPE", "Texts/JELLY_ROPE"),
            ["MHS"] = ("MUSHROOMS", NewAppTerm),
            ["PNE"] = ("PHONE", "Texts/PHONE"),
            ["PTS"] = ("PAINT_STATION", "Texts/PAINT_STATION"),
            ["SDH"] = ("SANDWICH", "Texts/SANDWICH"),
            ["SRH"] = ("SUPERHERO", "Texts/SUPERHERO"),
            ["TEF"] = ("TONGUE_FOOD", "Texts/TONGUE_FOOD"),
            ["UWC"] = ("UNDERWATER_CANNON", "Texts/UNDERWATER_CANNON"),
            ["WHS"] = ("WASH_STATION", "Texts/WASH_STATION"),
            ["WRC"] = ("WINTER_CANNON", "Texts/WINTER_CANNON"),
        };

        /// <summary>The fourth series' windows, in order.</summary>
        public static readonly string[] WindowOrder = { "WHS", "TEF", "SRH", "PNE", "JYR", "IDC", "WRC", "UWC" };

        /// <summary>The caption term of a code; any other name gets the new-game caption.</summary>
        public static string TermOf(string? code) => code is not null && Codes.TryGetValue(code, out var game) ? game.Term : NewAppTerm;
    }

    /// <summary>Builds the fourth series' window map from its template, pattern and colours; finishes at once.</summary>
    public sealed class QD_SetMapYZ4 : FsmStateAction
    {
        /// <summary>
        /// Upper limit on the positions taken from arrPos; a shorter array makes a shorter round.
        /// </summary>
        public const int PatternLength = 4;
        /// <summary>
        /// Length of the colour round; Tint also limits it to the number of colours given.
        /// </summary>
        public const int ColourCount = 6;
        /// <summary>
        /// Added to the local X of the last window to get the width of the parent.
        /// </summary>
        public const float WidthMargin = 220f;
        public const float DepthShift = -300f;

        private static readonly ILog log = LogFactory.CreateFor<QD_SetMapYZ4>();

        /// <summary>
        /// The template is only cloned, and the clones take their names from it: the name plus 0 to
        /// 7.
        /// </summary>
        public FsmOwnerDefault goEtalonWnd = FsmOwnerDefault.Owner();
        public FsmSceneObject? goParent;
        public FsmArray? arrPos;
        public FsmArray? arrColors;
        /// <summary>Kept for the scenes that set it: the window order is fixed.</summary>
        public FsmString? strGgamesOrder;
        public FsmString? strCrossWinNumbers;
        public FsmSceneObject? gameIcoContainer;
        /// <summary>
        /// Step to the right between one round of the pattern and the next.
        /// </summary>
        public float X = 980f;
        public Vector3 posGameIco = new(0f, 0f, -150f);
        public Vector3 rotGameIco = Vector3.Zero;
        public Vector3 sclGameIco = Vector3.One;

        /// <summary>
        /// Working copy of arrPos, refilled on each entry, because the loop in OnEnter moves its
        /// entries to the right as it goes.
        /// </summary>
        private Vector3[] pattern = Array.Empty<Vector3>();
        private int patternIndex, colourIndex, placed;
        private readonly List<int> reservedWindows = new();
        /// <summary>
        /// Icons by object name, which has to be a code of WindowOrder for the icon to be placed.
        /// </summary>
        private readonly Dictionary<string, SceneObject> icons = new(StringComparer.Ordinal);

        /// <summary>Window numbers kept for promotion icons; on this map they hold games like any other.</summary>
        public IReadOnlyList<int> ReservedWindows => reservedWindows;

        /// <summary>
        /// The icons, reserved numbers and pattern are read before the first window is made. Each
        /// clone is then positioned, tinted, named and given its icon, and the parent is sized and
        /// moved last, when the position of the last window is known.
        /// </summary>
        public override void OnEnter()
        {
            var template = GetOwnerDefaultTarget(goEtalonWnd);
            var parent = goParent?.Value;
            if (!template.IsAlive() || !parent.IsAlive())
            {
                log.Error("The window map needs its window template and a parent for the windows.");
                Finish();
                return;
            }
            // The icons must be gathered before the loop, since Place takes them out of the
            // container one by one.
            ReadIcons();
            ReadReserved();
            pattern = ReadPattern();
            patternIndex = colourIndex = placed = 0;

            SceneObject? last = null;
            // Index of the next game in WindowOrder, kept apart from the window number i: it moves
            // on only when an icon is placed, so the games keep their order and no code is passed
            // over.
            int next = 0;
            for (int i = 0; i < WindowMapGames.WindowOrder.Length; i++)
            {
                var window = EngineObject.Instantiate(template!, parent!.Transform, false);
                last = window;
                // Without positions the windows stay where cloning puts them, and the remainder by
                // the pattern length, which would divide by zero, is not reached.
                if (pattern.Length > 0)
                {
                    window.Transform.LocalPosition = pattern[patternIndex];
                    // Moves the stored position itself, so its next use lies one step further on.
                    // With four positions and X at 980, windows 0 to 3 stand on the pattern and
                    // windows 4 to 7 on the same places plus 980.
                    pattern[patternIndex].X += X;
                    patternIndex = (patternIndex + 1) % Math.Min(PatternLength, pattern.Length);
                }
                Tint(window);
                window.SetActive(true);
                window.Name = template!.Name + i.ToString(CultureInfo.InvariantCulture);
                if (next < WindowMapGames.WindowOrder.Length && icons.TryGetValue(WindowMapGames.WindowOrder[next], out var icon) && icon.IsAlive())
                {
                    Place(icon, window);
                    next++;
                    placed++;
                }
                // No icon for this code: the window goes, and the same code waits for the next window.
                else EngineObject.Destroy(window);
            }
            // Only a RectTransform has a width to set. With four positions, the last window stands
            // at the fourth X plus 980, so the width is that fourth X plus 1200.
            if (last is not null && parent!.Transform is RectTransform rect)
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, last.Transform.LocalPosition.X + WidthMargin);
            // The shift is relative to where the parent stands, and the windows move with it as
            // its children.
            parent!.Transform.Position += new Vector3(0f, 0f, DepthShift);
            Finish();
        }

        /// <summary>
        /// A missing container leaves the table empty, so no window finds an icon. Of two children
        /// with the same name the later one counts.
        /// </summary>
        private void ReadIcons()
        {
            icons.Clear();
            var container = gameIcoContainer?.Value;
            if (!container.IsAlive()) return;
            foreach (var child in container!.Transform.Children) icons[child.SceneObject.Name] = child.SceneObject;
        }

        /// <summary>
        /// An empty text or "-1" alone means no numbers. Otherwise each part between underscores
        /// gives one entry, and a part that is no whole number gives 0: "3_x_7" becomes 3, 0, 7.
        /// </summary>
        private void ReadReserved()
        {
            reservedWindows.Clear();
            var text = strCrossWinNumbers?.Value;
            if (string.IsNullOrEmpty(text) || text == "-1") return;
            foreach (var part in text.Split('_'))
                reservedWindows.Add(int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0);
        }

        /// <summary>
        /// Returns at most PatternLength positions and an empty array when arrPos is unset. An
        /// entry that is not a Vector3 becomes zero, so the later entries keep their places in the
        /// round.
        /// </summary>
        private Vector3[] ReadPattern()
        {
            var values = arrPos?.Values ?? Array.Empty<object?>();
            var copy = new Vector3[Math.Min(PatternLength, values.Length)];
            for (int i = 0; i < copy.Length; i++) copy[i] = values[i] is Vector3 v ? v : Vector3.Zero;
            return copy;
        }

        // The window's tint: the renderer on the second child of its third child.
        private void Tint(SceneObject window)
        {
            var colours = arrColors?.Values ?? Array.Empty<object?>();
            if (colours.Length == 0) return;
            // The index runs from 0 to 5 and is then cut to the colours given. Six colours give
            // the eight windows 0 1 2 3 4 5 0 1; three give 0 1 2 0 1 2 0 1.
            var colour = colours[colourIndex % Math.Min(ColourCount, colours.Length)];
            // Moved on before the renderer is looked for, so a window without one still uses up
            // its turn and the colours after it do not shift.
            colourIndex = (colourIndex + 1) % ColourCount;
            var t = window.Transform;
            // The child counts are tested from the outside in, so that GetChild is not asked for a
            // child that is not there.
            if (t.ChildCount < 3 || t.GetChild(2).ChildCount < 2 || t.GetChild(2).GetChild(1).SceneObject.GetComponent<MeshRenderer>() is not { } tint)
            {
                log.Error("The window \"{0}\" has no tint renderer on the second child of its third child.", window.Name);
                return;
            }
            // An entry that is not a Color leaves the tint the window got from the template.
            if (colour is Color c) tint.Material.Color = c;
        }

        /// <summary>
        /// Parenting comes before the caption is enabled, because QD_MAP_SetIconString.Start takes
        /// the last child of the window for its game. The local position, rotation and scale are
        /// all overwritten, so nothing of the icon's placing in the container is kept.
        /// </summary>
        private void Place(SceneObject icon, SceneObject window)
        {
            var t = icon.Transform;
            t.SetParent(window.Transform, false);
            t.LocalPosition = posGameIco;
            t.LocalEulerAngles = rotGameIco;
            t.LocalScale = sclGameIco;
            var w = window.Transform;
            if (w.ChildCount > 1 && w.GetChild(1).ChildCount > 1 && w.GetChild(1).GetChild(1).SceneObject.GetComponent<QD_MAP_SetIconString>() is { } caption)
                caption.Enabled = true;
            else log.Error("The window \"{0}\" has no caption on the second child of its second child.", window.Name);
        }
    }

    /// <summary>Captions a window with the title of the game placed into it last.</summary>
    public sealed class QD_MAP_SetIconString : Behaviour
    {
        private static readonly ILog log = LogFactory.CreateFor<QD_MAP_SetIconString>();

        private Localize? localize;
        /// <summary>
        /// Stays empty until Start has run.
        /// </summary>
        private string code = "";

        public string Code => code;

        /// <summary>
        /// The caption sits two levels below the window, on the path Place uses to find it, so its
        /// parent's parent is the window. Anything added to the window after the icon and before
        /// this runs would be read as the game.
        /// </summary>
        protected override void Start()
        {
            localize = GetComponent<Localize>();
            var window = Transform.Parent?.Parent;
            // A caption without a window, or a window without children, gives an empty code and
            // with it the new-game caption. The code is set before the component is checked, so
            // Code can be read even when there is nothing to caption.
            code = window is not null && window.ChildCount > 0 ? window.GetChild(window.ChildCount - 1).SceneObject.Name : "";
            if (localize is null)
            {
                log.Error("The window caption \"{0}\" has no localisation component.", SceneObject.Name);
                return;
            }
            localize.Term = WindowMapGames.TermOf(code);
        }
    }

    /// <summary>The long name of the game whose code names the icon; other names leave the output as it is.</summary>
    public sealed class QD_MapSetGameName : FsmStateAction
    {
        public FsmOwnerDefault goIco = FsmOwnerDefault.Owner();
        public FsmString? nameLong;

        /// <summary>
        /// The object name is looked up in WindowMapGames, so it must be the bare code: "PNE" gives
        /// PHONE. The action finishes whether or not a name was found.
        /// </summary>
        public override void OnEnter()
        {
            var icon = GetOwnerDefaultTarget(goIco);
            if (icon.IsAlive() && nameLong is not null && WindowMapGames.Codes.TryGetValue(icon!.Name, out var game)) nameLong.Value = game.LongName;
            Finish();
        }
    }

    /// <summary>The fifteen slots of a series map in the stored order, the map widened for the games shown.</summary>
    public sealed class Total_MapIconsSettings : FsmStateAction
    {
        /// <summary>
        /// Holds codes joined by underscores, as ParseOrder reads them.
        /// </summary>
        public const string OrderKey = "Roror/GamesOrder";
        /// <summary>
        /// Must match the number of entries in Table, as each slot is named after one of them.
        /// </summary>
        public const int SlotCount = 15;
        /// <summary>
        /// The highest shown index at which the map keeps its size; also used when maxGameIndex is
        /// unset. The constants 990 and 1800 in Widen are 9 times 110 and 9 times 200, so they have
        /// to change together with this.
        /// </summary>
        public const int CompactIndex = 9;
        public const string MaskName = "MASK", TextName = "Text", ConnectorsName = "CONNECTORS";

        private static readonly ILog log = LogFactory.CreateFor<Total_MapIconsSettings>();

        /// <summary>
        /// The slots carry the long name as their object name, while the stored order uses the
        /// code; LongNameOf and CodeOf translate between the two.
        /// </summary>
        private static readonly (string Code, string LongName)[] Table =
        {
            ("NUM", "NUMBER_CAKE"), ("FUN", "FUN_SHOOTING"), ("ROL", "ROLLER_COASTER"), ("MAG", "MAGIC_GARDEN"), ("TEL", "TELEPHONE"),
            ("CAF", "CAFE"), ("MAK", "LETS_MAKE_COOKIES"), ("SHO", "SHOP"), ("SPA", "SPACEPORT"), ("KIT", "FUN_KITCHEN"),
            ("LIF", "LIFEGUARDS"), ("ELE", "FUNNY_ELEVATOR"), ("PIZ", "PIZZA"), ("FAC", "FACTORY"), ("TRI", "SPACE_TRIP"),
        };

        /// <summary>
        /// Index of the last game shown, counted from 0, not a number of games.
        /// </summary>
        public FsmInt? maxGameIndex;

        private readonly List<(string Code, string LongName)> order = new();
        private readonly string[] current = new string[SlotCount];
        private int lastIndex;
        private string stored = "";

        /// <summary>
        /// Without a match Array.Find returns the default tuple, whose parts are null, so an
        /// unknown code gives null here; CodeOf works the same way.
        /// </summary>
        public static string? LongNameOf(string code) => Array.Find(Table, e => e.Code == code).LongName;

        public static string? CodeOf(string longName) => Array.Find(Table, e => e.LongName == longName).Code;

        /// <summary>The codes of the stored text, in reading order; reading stops at the first fault, keeping what came before.</summary>
        public static List<(string Code, string LongName)> ParseOrder(string? text)
        {
            var parsed = new List<(string, string)>();
            // The length test also protects the reading of the last three characters below.
            if (string.IsNullOrEmpty(text) || text.Length < 3) return parsed;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // False for a repeated code, which ends the reading. An unknown code is kept with an
            // empty long name, which FindSlot refuses, so the fault is reported with its place.
            bool Add(string code)
            {
                if (!seen.Add(code)) return false;
                parsed.Add((code, LongNameOf(code) ?? ""));
                return true;
            }
            // Takes the three characters before each underscore, then the last three of the text:
            // "NUM_FUN_CAF" has underscores at 3 and 7 and gives NUM, FUN, CAF. An underscore
            // before position 3 has no full code in front of it and stops the reading.
            for (int i = text.IndexOf('_'); i >= 0; i = text.IndexOf('_', i + 1))
                if (i < 3 || !Add(text.Substring(i - 3, 3))) return parsed;
            Add(text[^3..]);
            return parsed;
        }

        /// <summary>
        /// Slot count and names are checked before anything is exchanged. With no stored order the
        /// slots stay as they are in the scene and only Widen acts.
        /// </summary>
        public override void OnEnter()
        {
            stored = ActionPrefs.HasKey(OrderKey) ? ActionPrefs.GetString(OrderKey) : "";
            order.Clear();
            order.AddRange(ParseOrder(stored));
            var slots = Owner.Transform;
            if (slots.ChildCount < SlotCount)
            {
                log.Error("The series map \"{0}\" has {1} slots, not {2}.", Owner.Name, slots.ChildCount, SlotCount);
                return;
            }
            for (int i = 0; i < SlotCount; i++)
                if (CodeOf(slots.GetChild(i).SceneObject.Name) is null)
                {
                    log.Error("The slot \"{0}\" of the series map is not a game of its table.", slots.GetChild(i).SceneObject.Name);
                    return;
                }
            // Each round settles place k by exchanging it with the slot that holds the wanted
            // game. For slots NUM FUN ROL and the order ROL_NUM, round 0 gives ROL FUN NUM and
            // round 1 gives ROL NUM FUN. Since the order holds no code twice, later rounds have no
            // need of a settled game.
            for (int k = 0; k < order.Count && k < SlotCount; k++)
            {
                lastIndex = k;
                // Read again in each round, because Exchange changes the slot names.
                for (int i = 0; i < SlotCount; i++) current[i] = CodeOf(slots.GetChild(i).SceneObject.Name) ?? "";
                if (current[k] == order[k].Code) continue;
                var a = slots.GetChild(k).SceneObject;
                var b = FindSlot(order[k].LongName);
                if (b is null)
                {
                    // Exchanges of earlier rounds stay in place, and the map is not widened.
                    log.Error("The stored order \"{0}\" names {1} at place {2}, and the map has no slot for it.", stored, order[k].Code, k);
                    return;
                }
                Exchange(a, b);
            }
            Widen();
        }

        private SceneObject? FindSlot(string longName)
        {
            if (longName.Length == 0) return null;
            for (int i = 0; i < SlotCount; i++)
                if (Owner.Transform.GetChild(i).SceneObject.Name == longName) return Owner.Transform.GetChild(i).SceneObject;
            return null;
        }

        // The slots keep their places; their pictures, names and titles change over.
        private static void Exchange(SceneObject a, SceneObject b)
        {
            var maskA = QBExtensions.GetChildByName(a, MaskName, false);
            var maskB = QBExtensions.GetChildByName(b, MaskName, false);
            if (maskA is not null && maskB is not null)
            {
                // Position and parent of the first picture are kept before it moves, as the second
                // one needs them afterwards. Pictures move only when both slots have one.
                var (posA, parentA) = (maskA.Transform.Position, maskA.Transform.Parent);
                maskA.Transform.SetParent(maskB.Transform.Parent, true);
                maskA.Transform.Position = maskB.Transform.Position;
                maskB.Transform.SetParent(parentA, true);
                maskB.Transform.Position = posA;
            }
            var textA = QBExtensions.GetChildByName(a, TextName)?.GetComponent<Localize>();
            var textB = QBExtensions.GetChildByName(b, TextName)?.GetComponent<Localize>();
            (a.Name, b.Name) = (b.Name, a.Name);
            // The text objects stay in their slots and only their terms change over. The names
            // above change over in any case, because OnEnter and FindSlot tell a slot's game by
            // its name.
            if (textA is not null && textB is not null) (textA.Term, textB.Term) = (textB.Term, textA.Term);
        }

        private void Widen()
        {
            int m = maxGameIndex?.Value ?? CompactIndex;
            // Nothing to widen at this index; this is the only path that calls Finish.
            if (m == CompactIndex)
            {
                Finish();
                return;
            }
            if (m < CompactIndex) return;
            var connectors = Owner.FindChild(ConnectorsName);
            // Both bounds matter: m comes from the scene and may exceed the children there are.
            // Connectors are switched on by the same index as the slots, with a limit of their
            // own, as there may be fewer of them.
            for (int i = 8; i <= m && i < Owner.Transform.ChildCount; i++)
            {
                Owner.Transform.GetChild(i).SceneObject.SetActive(true);
                if (connectors is not null && i < connectors.Transform.ChildCount) connectors.Transform.GetChild(i).SceneObject.SetActive(true);
            }
            if (Owner.Transform is RectTransform rect)
            {
                // Each game past index 9 adds 200 to the width and 110 to the position: m at 10
                // gives 200 and 110, m at 14 gives 1000 and 550. Both are added to the current
                // values.
                rect.AnchoredPosition += new Vector2(m * 110f - 990f, 0f);
                rect.SizeDelta += new Vector2(m * 200f - 1800f, 0f);
            }
        }
    }

    public enum MapBounce
    {
        /// <summary>
        /// The value of a mode field that was not set, so such an action acts as a press.
        /// </summary>
        Clicked = 0,
        UnClicked = 1,
    }

    /// <summary>Scales a slot of the fifteen-slot map as it is pressed or let go, and tilts the connectors on both sides of it.</summary>
    public sealed class Total_MapIcoBounce : FsmStateAction
    {
        /// <summary>
        /// Last index of the fifteen slots, one below Total_MapIconsSettings.SlotCount; it has a
        /// connector only before it.
        /// </summary>
        public const int LastSlot = 14;

        private static readonly ILog log = LogFactory.CreateFor<Total_MapIcoBounce>();

        public MapBounce mode;
        public FsmVector3? startScale;
        /// <summary>Kept for the scenes that set it; a press does not move the slot.</summary>
        public FsmVector3? startPosition;
        public FsmVector3? clickedScale;

        /// <summary>
        /// The sibling index serves as the slot number, which holds because Exchange leaves the
        /// slots in their places. Only even slots from 2 on tilt connectors. The X of the pressed
        /// scale is also the angle in degrees: 1.1 scales the slot to 1.1 and tilts by 1.1 degrees.
        /// </summary>
        public override void OnEnter()
        {
            var t = Owner.Transform;
            var pressed = clickedScale?.Value ?? Vector3.One;
            t.LocalScale = mode == MapBounce.Clicked ? pressed : startScale?.Value ?? Vector3.One;
            int i = t.GetSiblingIndex();
            if (i > 0 && i % 2 == 0) Tilt(i, mode == MapBounce.Clicked ? pressed.X : 0f);
            Finish();
        }

        private void Tilt(int i, float degrees)
        {
            var connectors = Owner.Transform.Parent?.SceneObject.FindChild(Total_MapIconsSettings.ConnectorsName);
            // Slot i uses connectors i - 1 and i, so slot 4 needs at least five of them. The last
            // slot uses only connector 13, so fourteen are enough.
            if (connectors is null || connectors.Transform.ChildCount <= (i == LastSlot ? i - 1 : i))
            {
                log.Error("The slot \"{0}\" has no connectors {1} on both sides.", Owner.Name, i);
                return;
            }
            // The two sides turn opposite ways: for slot 4 at 1.1 degrees, connector 3 gets 1.1
            // and connector 4 gets -1.1. Letting go passes 0, which sets both to no rotation
            // instead of restoring an earlier one.
            if (i != LastSlot) connectors.Transform.GetChild(i).LocalRotation = Rotation(-degrees);
            connectors.Transform.GetChild(i - 1).LocalRotation = Rotation(degrees);
        }

        private static Quaternion Rotation(float degrees) => degrees == 0f ? Quaternion.Identity : MathUtil.Euler(0f, 0f, degrees);
    }
}
