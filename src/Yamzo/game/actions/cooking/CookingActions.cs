// The cooking game's main actions, each acting once when its state is entered: a recipe row laid out on
// the board (the food, its pieces and the plus signs between them), the pieces counted into a container,
// the dominant colour of what was collected painted on the pot, a food's collider traced from its picture,
// a food fitted by its width or height, and the flying particles gathered and released.
// Positions are scene units, as the game's scene is laid out.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Cooking
{
    /// <summary>Lays out one recipe row on the board: the food at its start, then the pieces, with plus signs between them.</summary>
    public sealed class QF_COO_piecePositioning : FsmStateAction
    {
        public const string FoodShader = "TikoUber/RGBA/T/Blend: Alpha";

        public FsmOwnerDefault owner = new();
        public FsmSceneObject food = new();
        public FsmInt countOfPieces = new();
        public FsmInt foodNumber = new();
        public FsmSceneObject pieces = new();
        public FsmSceneObject plusGO = new();
        public FsmFloat time = new();
        public FsmBool isHorizontal = new();
        public FsmFloat startTabX = new();
        public FsmFloat startTabY = new();
        public FsmFloat InstScale = new();
        public FsmVector2 PlusOffset = new();
        public FsmFloat PlusOffsetLongY = new();

        /// <summary>
        /// Place overwrites inst and plus for each piece, so after the loop they hold the last
        /// pair; go and bounds must be set by OnEnter before Place runs.
        /// </summary>
        public SceneObject? go, inst, plus;
        public Bounds bounds;
        public Vector2 piecesSpace;
        public float deltaX, deltaY, offY;
        /// <summary>
        /// The loop counter is a field, so it keeps its value between entries; OnEnter starts from
        /// whatever it holds and puts it back to 0 afterwards.
        /// </summary>
        public int i;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            food = new FsmSceneObject();
            countOfPieces = new FsmInt();
            foodNumber = new FsmInt();
            pieces = new FsmSceneObject();
            plusGO = new FsmSceneObject();
            time = new FsmFloat();
            isHorizontal = new FsmBool();
            startTabX = new FsmFloat();
            startTabY = new FsmFloat();
            InstScale = new FsmFloat();
            PlusOffset = new FsmVector2();
            PlusOffsetLongY = new FsmFloat();
        }

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(owner)!;
            // The board's child 0 is its picture and must carry a renderer; its world bounds are
            // the frame for every position worked out in Place.
            bounds = go.Transform.GetChild(0).SceneObject.GetComponent<Renderer>()!.Bounds;
            piecesSpace = Spacing(bounds);
            // Index 0 is the food and 1 to countOfPieces are the pieces, so 3 pieces give Place(0)
            // to Place(3), and a count of 0 lays out the food alone. The food has to go first,
            // because Place tells the first piece of a row by the food being the slot's only
            // child.
            for (; i < countOfPieces.Value + 1; i++) Place(i);
            i = 0;
            Finish();
        }

        /// <summary>Whether the board is wide (wider than high); a square one is tall.</summary>
        public static bool IsWide(Bounds b) => b.Extents.X > b.Extents.Y;

        /// <summary>The spacing of pieces on a board: a seventh of its size when wide, 1/5.5 by 1/9 when tall.</summary>
        public static Vector2 Spacing(Bounds b)
        {
            // Extents are half sizes, hence the doubling. A wide board of 700 by 350 gives a
            // spacing of 100 by 50; a tall one of 550 by 900 gives 100 by 100.
            float w = 2f * b.Extents.X, h = 2f * b.Extents.Y;
            return IsWide(b) ? new Vector2(w / 7f, h / 7f) : new Vector2(w / 5.5f, h / 9f);
        }

        /// <summary>
        /// Places item k of the row: the food for k = 0, otherwise one piece with its plus sign.
        /// Positions are set in world space first and the object is then parented with its world
        /// position kept, so the slot's own place does not shift the result.
        /// </summary>
        private void Place(int k)
        {
            var c = bounds.Center;
            var e = bounds.Extents;
            bool wide = IsWide(bounds);
            // deltaX is a left margin in scene units, while deltaY and offY are factors applied to
            // the world y of the board's top edge. With the top at 400, a wide board puts its
            // rows' starting height at 374.
            deltaX = wide ? 40f : 10f;
            deltaY = wide ? 0.935f : 0.885f;
            offY = wide ? PlusOffset.Value.Y : PlusOffsetLongY.Value;
            // The distance of the row below the starting height. With a vertical spacing of 100
            // and startTabY at 1, row 1 lies 15 units down and row 2 lies 115. startTabY
            // multiplies the whole distance, so it stretches the gaps between rows as well as
            // moving the first one.
            float rowBase = piecesSpace.Y * (foodNumber.Value - 0.85f) * startTabY.Value;
            float rowY = (c.Y + e.Y) * deltaY - rowBase;
            float plusY = (c.Y + e.Y) * offY - rowBase;
            float z = go!.Transform.Position.Z;
            // The food number is used directly as a child index, and child 0 is the picture
            // measured in OnEnter, so rows that have a slot of their own count from 1.
            var slot = go.Transform.GetChild(foodNumber.Value);

            if (k == 0)
            {
                var f = food.Value!;
                f.Transform.Position = new Vector3(c.X - e.X + 25f + piecesSpace.X * (startTabX.Value + 0.15f), rowY, z - 50f);
                if (isHorizontal.Value) f.Transform.Rotate(new Vector3(0f, 0f, -90f));
                // Parenting the food here gives an empty slot its first child, which the
                // ChildCount test for the first piece relies on.
                f.Transform.SetParent(slot, true);
                var r = f.GetComponent<Renderer>();
                if (r.IsAlive()) r!.Material.Shader = Shader.Find(FoodShader);
                return;
            }

            var template = pieces.Value!;
            inst = EngineObject.Instantiate(template);
            plus = EngineObject.Instantiate(plusGO.Value!);
            Transform piecesHolder, plusHolder;
            // Only the food is in the slot when the first piece arrives, so the two holders are
            // made now. From the second piece on the slot has three children and the holders are
            // found by name, so these names must match the ones in the Find calls. A slot that
            // held something before the food would skip the creation and leave nothing to find.
            if (slot.ChildCount == 1)
            {
                piecesHolder = new SceneObject("Pieces").Transform;
                plusHolder = new SceneObject("Plus").Transform;
                piecesHolder.SetParent(slot, false);
                plusHolder.SetParent(slot, false);
            }
            else
            {
                piecesHolder = slot.Find("Pieces")!;
                plusHolder = slot.Find("Plus")!;
            }
            // The x from which pieces and plus signs are counted. On a wide board 700 across,
            // centred on 0 with startTabX at 0, left is -390, so piece 1 stands at -190 and piece
            // 2 at -90, while the food stands at -310.
            float left = c.X - e.X - deltaX + piecesSpace.X * startTabX.Value;
            inst.Transform.Position = new Vector3(left + piecesSpace.X * (k + 1), rowY, z - 10f);
            // A plus sign belongs in the gap after a piece, so the last piece sets no position for
            // one: with 3 pieces only k = 1 and k = 2 do.
            if (k < countOfPieces.Value)
                plus.Transform.Position = new Vector3(left + piecesSpace.X * (PlusOffset.Value.X + k), plusY, z - 10f);
            inst.Transform.SetParent(piecesHolder, true);
            plus.Transform.SetParent(plusHolder, true);
            // Set after parenting, because SetParent with the world pose kept recomputes the local
            // scale; set earlier, InstScale would not be the final local value.
            inst.Transform.LocalScale = new Vector3(InstScale.Value, InstScale.Value, 0.1f);

            var source = template.GetComponent<Renderer>()!.SharedMaterial!;
            // Each piece gets a material of its own, so a later change to one piece's material
            // does not reach the template or the other pieces. Just the shader, the main texture
            // with its offset and scale, and the "_Line" texture are carried over; a further
            // property the pieces depend on has to be copied here too.
            var m = new Material(source.Shader)
            {
                MainTexture = source.MainTexture,
                MainTextureOffset = source.MainTextureOffset,
                MainTextureScale = source.MainTextureScale,
            };
            m.SetTexture("_Line", source.GetTexture("_Line"));
            inst.GetComponent<Renderer>()!.Material = m;
        }
    }

    /// <summary>Counts the pieces that reached a container (saucepan or blender: the first case; bowl: the second),
    /// signals the recipe row's next colour piece and reports when the container holds all of the food's pieces.</summary>
    public sealed class QF_COO_PiecesManagerCases : FsmStateAction
    {
        public const string ColourEvent = "QF/COO/SetColorValue";

        private static readonly ILog log = LogFactory.CreateFor<QF_COO_PiecesManagerCases>();

        public FsmOwnerDefault owner = new();
        public FsmSceneObject zadnik = new();
        public FsmInt curColorPiece1 = new();
        public FsmInt curColorPiece2 = new();
        public FsmInt foodNumber = new();
        /// <summary>
        /// The number of children the container is taken to hold from before this food; Count adds
        /// the food's own pieces to it to get the full number.
        /// </summary>
        public FsmInt prevChildCount = new();
        /// <summary>
        /// Sent as soon as the container holds the expected number of pieces, an exact match
        /// included, not just when there are too many.
        /// </summary>
        public FsmEvent? TooManyChilds;
        public FsmBool sendEventToColor = new();
        public FsmBool firstComplete = new();
        public FsmBool secondComplete = new();
        public FsmInt childInFirstCase = new();
        public FsmInt childInSecondCase = new();
        /// <summary>
        /// Within this action this event is sent only when counting fails with an exception; a
        /// container that has filled up sends TooManyChilds instead.
        /// </summary>
        public FsmEvent? enoughtChildren;
        public FsmBool checkFull = new();
        public FsmBool full = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            zadnik = new FsmSceneObject();
            curColorPiece1 = new FsmInt();
            curColorPiece2 = new FsmInt();
            foodNumber = new FsmInt();
            prevChildCount = new FsmInt();
            TooManyChilds = null;
            sendEventToColor = new FsmBool();
            firstComplete = new FsmBool();
            secondComplete = new FsmBool();
            childInFirstCase = new FsmInt();
            childInSecondCase = new FsmInt();
            enoughtChildren = null;
            checkFull = new FsmBool();
            full = new FsmBool();
        }

        public override void OnEnter()
        {
            // The lookups in Count go through several fixed child positions and components without
            // checks. An exception from a missing one ends up in the catch, where it is logged and
            // an event is sent so that the state machine can still move on.
            try
            {
                var container = GetOwnerDefaultTarget(owner)!;
                string name = container.Name;
                // The kind of container is read from its object's name, case-sensitively, so
                // renaming the scene object changes which counters are used or leaves the
                // container unhandled.
                if (name.Contains("KASTR", StringComparison.Ordinal) || name.Contains("BLEND", StringComparison.Ordinal))
                    Count(container, 1, curColorPiece1, childInFirstCase, firstComplete);
                else if (name.Contains("MISK", StringComparison.Ordinal))
                    Count(container, 2, curColorPiece2, childInSecondCase, secondComplete);
                // A container of no known kind is not this action's business: the state stays as it is.
            }
            catch (Exception ex)
            {
                log.Error(ex, "The pieces of the container could not be counted");
                SendEvent(enoughtChildren);
            }
        }

        /// <summary>
        /// Compares the container's child count with the number expected once this food is in. With
        /// 3 children from before and 4 colour pieces, 7 are expected: 5 children signal the next
        /// colour piece and finish, while 7 or more close the food and send TooManyChilds.
        /// </summary>
        private void Count(SceneObject container, int holderIndex, FsmInt counter, FsmInt count, FsmBool complete)
        {
            int n = container.Transform.ChildCount;
            // Stored before any lookup, so the count is up to date even when a later line throws.
            count.Value = n;
            var holder = zadnik.Value!.Transform.GetChild(holderIndex);
            // The layout relied on: under zadnik, child 1 or 2 is the holder for the kind of
            // container; in it, the child one past the food number is the recipe row, and that
            // row's child 1 holds the colour pieces.
            var colourPieces = holder.GetChild(foodNumber.Value + 1).GetChild(1);
            int expected = prevChildCount.Value + colourPieces.ChildCount;
            if (n < expected)
            {
                if (sendEventToColor.Value)
                {
                    // The counter is the index of the colour piece to signal and moves on only
                    // after the signal, so successive entries walk through the pieces in child
                    // order. It must stay below the number of colour pieces.
                    Signal(colourPieces, counter.Value);
                    counter.Value++;
                }
                Finish();
                return;
            }
            // Only an exact match counts as full; with 7 expected, 8 children still complete the
            // food but leave this flag as it was.
            if (checkFull.Value && n == expected) full.Value = true;
            if (sendEventToColor.Value)
            {
                Signal(colourPieces, counter.Value);
                // Back to 0 so that the next food starts at its own first colour piece. With
                // sendEventToColor off, the counter is neither used nor changed.
                counter.Value = 0;
            }
            complete.Value = true;
            // This branch does not call Finish: leaving the state depends on a transition for this
            // event.
            SendEvent(TooManyChilds);
        }

        /// <summary>
        /// The colour piece must carry a state machine component; without one this throws, and
        /// OnEnter's catch handles it.
        /// </summary>
        private static void Signal(Transform colourPieces, int index) =>
            colourPieces.GetChild(index).SceneObject.GetComponent<FsmComponent>()!.SendEvent(ColourEvent);
    }

    /// <summary>Chooses the dominant colour of the collected ingredients by a fixed priority and paints the pot with it.</summary>
    public sealed class QF_COO_ColorChooser : FsmStateAction
    {
        public const string PaintShader = "TikoUber/RGBA/TC/Blend: Alpha";

        /// <summary>The colour codes, highest priority first, with their colours as red, green, blue and alpha bytes.</summary>
        public static readonly (string code, string hex)[] Colours =
        {
            ("VIO", "AA0AC0FF"), ("BLU", "3958E0FF"), ("RED", "EE000FFF"), ("GRE", "00C700FF"), ("ORA", "FF8800FF"),
            ("PINK", "FF3D8DFF"), ("YEL", "FFED3DFF"), ("WHI", "FFFFFFFF"), ("BRO", "9F4500FF"),
        };

        public FsmOwnerDefault ownerObject = new();
        public FsmString colorsCur = new();
        public FsmString color = new();
        public FsmSceneObject go1 = new();
        public FsmSceneObject go2 = new();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            colorsCur = new FsmString();
            color = new FsmString();
            go1 = new FsmSceneObject();
            go2 = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            string chosen = Choose(colorsCur.Value ?? "");
            // Written even when nothing was recognised, so an earlier choice does not linger: the
            // variable then becomes the empty text.
            color.Value = chosen;
            // Nothing known collected: the pot keeps its colour rather than turning invisible.
            if (chosen.Length > 0) Paint(hexToColor(HexOf(chosen)!));
            Finish();
        }

        /// <summary>The collected code of highest priority among the dot-separated parts; codes are matched exactly,
        /// and an empty or unknown part is passed over. The empty text when no part is a known code.</summary>
        public static string Choose(string collected)
        {
            // The rank is the position in Colours, so reordering that table changes the winner.
            // "YEL.RED.BRO" has ranks 6, 2 and 8 and gives "RED". How often a code occurs does not
            // matter: "BRO.BRO.VIO" gives "VIO".
            string best = "";
            int bestRank = int.MaxValue;
            foreach (var part in collected.Split('.'))
            {
                // FindIndex gives -1 for a part that is not in the table, such as an empty part or
                // a code in lower case, and the test below drops it.
                int rank = Array.FindIndex(Colours, c => c.code == part);
                if (rank >= 0 && rank < bestRank) { bestRank = rank; best = part; }
            }
            return best;
        }

        /// <summary>The table's hexadecimal colour of a code, or null for a code it does not hold.</summary>
        public static string? HexOf(string code)
        {
            // A code returned by Choose is found here unless it is the empty text, since both read
            // the same table; OnEnter relies on that when it passes the result on as not null.
            foreach (var c in Colours)
                if (c.code == code) return c.hex;
            return null;
        }

        private void Paint(Color c)
        {
            var g1 = go1.Value!;
            var g2 = go2.Value!;
            // The two further parts to paint are reached from go2: up two parents, then children 0
            // and 1 of that object's child 2. Moving go2 in the hierarchy breaks this path.
            var around = g2.Transform.Parent!.Parent!.GetChild(2);
            var a0 = around.GetChild(0).SceneObject;
            var a1 = around.GetChild(1).SceneObject;
            var paint = Shader.Find(PaintShader);
            // These three get the paint shader before the colour is set. go1 and its child 0 are
            // coloured below but keep the shader they already have.
            foreach (var o in new[] { g2, a0, a1 }) o.GetComponent<Renderer>()!.Material.Shader = paint;
            foreach (var o in new[] { g1, g2, g1.Transform.GetChild(0).SceneObject, a0, a1 }) o.GetComponent<Renderer>()!.Material.Color = c;
        }

        /// <summary>A colour from hexadecimal text (every "0x" and "#" removed): red, green and blue from the first six
        /// digits, alpha from the next two when there are exactly eight, else opaque.</summary>
        public static Color hexToColor(string hex)
        {
            // After the prefixes are gone, "#FF8800" has six digits and gives red 1, green 136/255
            // (about 0.53), blue 0 and alpha 1. Fewer than six digits make Substring throw, and a
            // character that is not a hexadecimal digit makes the conversion throw.
            hex = hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
            static float Byte(string s, int at) => Convert.ToInt32(s.Substring(at, 2), 16) / 255f;
            float a = hex.Length == 8 ? Byte(hex, 6) : 1f;
            return new Color(Byte(hex, 0), Byte(hex, 2), Byte(hex, 4), a);
        }
    }

    /// <summary>Gives a food, or a slice of it, a polygon collider traced from its picture, or adjusts a slice's path.</summary>
    public sealed class QF_COO_CreatePolyCol : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmBool serOriginalPath = new();
        public FsmFloat delta = new();
        public FsmBool setPoly = new();
        public FsmBool veticalSlice = new();
        public FsmSceneObject parent = new();
        public FsmInt pieces = new();
        /// <summary>
        /// Receives the shifted outline whenever serOriginalPath is off, also when the collider
        /// itself is not given that outline.
        /// </summary>
        public FsmArray newColl = new() { ElementKind = VariableKind.Vector2 };

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            serOriginalPath = new FsmBool();
            delta = new FsmFloat();
            setPoly = new FsmBool();
            veticalSlice = new FsmBool();
            parent = new FsmSceneObject();
            pieces = new FsmInt();
            newColl = new FsmArray { ElementKind = VariableKind.Vector2 };
        }

        /// <summary>
        /// Works in one of three ways. serOriginalPath puts the traced outline on the collider
        /// unshifted; setPoly puts it there shifted; with both off, the collider's present path is
        /// adjusted instead and the trace only fills newColl. The object needs a renderer with a 2D
        /// texture, a polygon collider and two levels of parents.
        /// </summary>
        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(owner)!;
            var renderer = go.GetComponent<Renderer>()!;
            var rb = renderer.Bounds;
            var c = new Vector2(rb.Center.X, rb.Center.Y);
            var gp = go.Transform.Parent!.Parent!.Position;
            var lp = go.Transform.LocalPosition;
            var outline = SpriteOutline.Trace((Texture2D)renderer.Material.MainTexture!);
            var col = go.GetComponent<PolygonCollider2D>()!;
            if (serOriginalPath.Value)
            {
                col.SetPath(0, outline);
                Finish();
                return;
            }
            col.PathCount = 2;
            // Moves the outline by the picture's world centre less the grandparent's position and
            // the object's local position. A centre of (120, 50), a grandparent at (100, 40) and a
            // local position of (5, 0) give (15, 10), so the outline point (1, 2) becomes (16,
            // 12).
            var shift = c - new Vector2(gp.X, gp.Y) - new Vector2(lp.X, lp.Y);
            var moved = new Vector2[outline.Length];
            // The array must have its new length before the loop writes by index; this also drops
            // surplus points from a longer earlier outline.
            newColl.Resize(moved.Length);
            for (int k = 0; k < moved.Length; k++)
            {
                moved[k] = outline[k] + shift;
                newColl.Set(k, moved[k]);
            }
            if (setPoly.Value)
            {
                col.SetPath(0, moved);
                Finish();
                return;
            }
            var path = col.GetPath(0);
            // An empty path has no first point to measure from, so it is left alone.
            if (path.Length == 0) { Finish(); return; }
            if (veticalSlice.Value) ShiftSlice(path, go, renderer);
            else
            {
                // Vector2 is a value type, so this copy stays the same when the loop overwrites
                // path[0]. The path is rebased so that its first point lands on (0, -delta): with
                // delta 1, the points (3, 4) and (5, 4) become (0, -1) and (2, -1).
                var first = path[0];
                for (int k = 0; k < path.Length; k++) path[k] = path[k] - first - new Vector2(0f, delta.Value);
            }
            col.SetPath(0, path);
            Finish();
        }

        /// <summary>
        /// Shifts the path sideways, in place, by a share of the whole food's width; the caller
        /// then puts the array back on the collider. The share depends on the number of pieces, on
        /// whether the slice is at most half as wide as the food, and, for two pieces, on the side
        /// of world x = 0 where the slice lies.
        /// </summary>
        private void ShiftSlice(Vector2[] path, SceneObject go, Renderer renderer)
        {
            float wp = parent.Value!.GetComponent<MeshRenderer>()!.Bounds.Size.X;
            float wo = renderer.Bounds.Size.X;
            float ratio = wp / wo;
            float cx = renderer.Bounds.Center.X;
            float dx;
            if (pieces.Value == 2)
            {
                // With a food 120 wide, a slice 50 wide has ratio 2.4: it shifts by 30 when its
                // centre is right of 0 and stays put otherwise. A slice 70 wide has ratio 1.7 and
                // shifts by 30 to the side its centre is on, a centre at exactly 0 counting as
                // right.
                if (ratio >= 2f) dx = cx > 0f ? 0.25f * wp : 0f;
                else dx = cx < 0f ? -0.25f * wp : 0.25f * wp;
            }
            else dx = ratio >= 2f ? wp / 6f : wp / -6f;
            for (int k = 0; k < path.Length; k++) path[k].X += dx;
        }
    }

    /// <summary>Compares a food's proportions (with its hair, when asked) with a target and asks the scene to fit it
    /// by its width or by its height.</summary>
    public sealed class QF_COO_GetTExtureAspect : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmSceneObject destination = new();
        public FsmFloat aspect = new();
        /// <summary>
        /// Half of the height the hair adds above the food's own mesh; it stays non-zero only when
        /// the food is to be fitted by its width.
        /// </summary>
        public FsmFloat headDeltaSize = new();
        public FsmBool reverse = new();
        public FsmBool isHead = new();
        public FsmEvent? height;
        public FsmEvent? width;

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            destination = new FsmSceneObject();
            aspect = new FsmFloat();
            headDeltaSize = new FsmFloat();
            reverse = new FsmBool();
            isHead = new FsmBool();
            height = null;
            width = null;
        }

        public override void OnEnter()
        {
            var f = GetOwnerDefaultTarget(owner)!;
            var mesh = f.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            float h = 2f * mesh.Extents.Y, w = 2f * mesh.Extents.X;
            if (isHead.Value)
            {
                try
                {
                    var hair = f.Transform.Parent!.Find("HAIR_CONTROL")!.GetChild(0).SceneObject;
                    var hairRenderer = hair.GetComponent<Renderer>();
                    if (hairRenderer.IsAlive())
                    {
                        var foodBounds = f.GetComponent<Renderer>()!.Bounds;
                        // The height now runs from the bottom of the food to the top of the hair.
                        // With a mesh 100 high and 140 between those two, headDeltaSize becomes
                        // 20.
                        h = hairRenderer!.Bounds.Max.Y - foodBounds.Min.Y;
                        headDeltaSize.Value = (h - 2f * mesh.Extents.Y) * 0.5f;
                        float hairW = 2f * hair.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Extents.X;
                        // Hair narrower than the food does not reduce the width: the wider of the
                        // two counts.
                        w = hairW > w ? hairW : w;
                    }
                    else headDeltaSize.Value = 0f;
                }
                catch (Exception)
                {
                    // No hair to measure: the food alone is fitted.
                    headDeltaSize.Value = 0f;
                }
            }
            float ratio = reverse.Value ? w / h : h / w;
            // With h = 140 and w = 100 the ratio is 1.4, so a target of 1.5 chooses the width
            // event and a target of 1.2 the height event; an equal ratio goes to height. With
            // reverse on, the same food has the ratio 0.71.
            var chosen = ratio < aspect.Value ? width : height;
            if (chosen == height) headDeltaSize.Value = 0f;
            // An event that was not set cannot lead out of the state, so the action finishes
            // instead; otherwise the transition for the event ends the state.
            if (chosen is null) Finish();
            else SendEvent(chosen);
        }
    }

    /// <summary>Collects the particles' target points, then releases the particles from one start towards them.</summary>
    public sealed class QF_COO_ParticlesControl : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmVector3 nextPoint = new();
        public FsmVector3 nextPoint2 = new();
        public FsmVector3 startPos = new();
        public FsmBool nextFood = new();
        public FsmInt zPos = new();
        public FsmVector3 GetNextPoint = new();
        public FsmBool setFood = new();
        public FsmInt count = new();
        public FsmArray points = new() { ElementKind = VariableKind.Vector3 };

        public override void Reset()
        {
            owner = new FsmOwnerDefault();
            nextPoint = new FsmVector3();
            nextPoint2 = new FsmVector3();
            startPos = new FsmVector3();
            nextFood = new FsmBool();
            zPos = new FsmInt();
            GetNextPoint = new FsmVector3();
            setFood = new FsmBool();
            count = new FsmInt();
            points = new FsmArray { ElementKind = VariableKind.Vector3 };
        }

        /// <summary>
        /// setFood picks the phase: while it is on, each entry adds two target points; an entry
        /// with it off sends one particle to each point gathered so far and empties the list.
        /// </summary>
        public override void OnEnter()
        {
            if (setFood.Value)
            {
                if (nextFood.Value) nextFood.Value = false;
                // The new slots are filled through count, so count must equal the old length of
                // points. With 4 points and count at 4, slots 4 and 5 are written and count
                // becomes 6.
                points.Resize(points.Length + 2);
                points.Set(count.Value, new Vector3(nextPoint.Value.X, nextPoint.Value.Y, zPos.Value));
                points.Set(count.Value + 1, new Vector3(nextPoint2.Value.X, nextPoint2.Value.Y, zPos.Value));
                count.Value += 2;
            }
            else
            {
                var holder = GetOwnerDefaultTarget(owner)!.Transform;
                // Point k goes to the holder's child k, so the holder needs at least as many
                // children as there are points; children beyond that are not touched.
                for (int k = 0; k < points.Length; k++)
                {
                    var p = holder.GetChild(k).SceneObject;
                    var m = p.GetComponent<MeshRenderer>()!.Material;
                    var c = m.Color;
                    // Only the alpha changes: the particle is made opaque and keeps its own tint.
                    m.Color = new Color(c.R, c.G, c.B, 1f);
                    // The index is added to whatever the name already is, so a particle that is
                    // released again gets a further digit.
                    p.Name += k.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    p.Transform.Position = startPos.Value;
                    // Only state machines named "FSM" are given the target, and each of them must
                    // have a Vector3 variable called "moveTo".
                    foreach (var fc in p.GetComponents<FsmComponent>())
                        if (fc.FsmName == "FSM") fc.Fsm!.Variables.GetFsmVector3("moveTo").Value = (Vector3)points.Get(k)!;
                    // Activation comes last, so a particle that was inactive wakes with its start
                    // position and target already in place.
                    p.SetActive(true);
                }
                // The points are used up: without this, the next release would send particles to
                // the old targets again.
                points.Resize(0);
            }
            Finish();
        }
    }
}
