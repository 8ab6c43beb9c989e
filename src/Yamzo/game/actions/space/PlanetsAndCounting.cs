// The space trip's counting: coloured planets carry foods, each level asks for a count, some planets hold
// exactly that many and the others fewer or more. The saucer is flown to a planet; the foods it brings are
// compared with its windows.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;

namespace Zoriri.GameActions.Space
{
    /// <summary>The planets' colour codes and the food codes each one refuses, by colour index.</summary>
    public static class SpaceColours
    {
        /// <summary>
        /// The index is shared three ways: a colour's place in the creator's colour list picks the
        /// tag here, and the same place in Exclusions gives the foods refused. Reordering one list
        /// without the others would pair planets with the wrong foods.
        /// </summary>
        public static readonly string[] PlanetTags = { "BLU", "PUR", "YEL", "WHI", "ORA", "RED", "GRE" };

        /// <summary>
        /// Codes are joined by underscores and searched as plain text, so a food tagged PINK is
        /// refused by the second entry, "BLU_PUR_PINK". A new food tag that happens to be part of a
        /// longer code here would be refused too.
        /// </summary>
        public static readonly string[] Exclusions = { "GRE_BLU", "BLU_PUR_PINK", "YEL_ORA", "WHI_YEL", "ORA_PINK_RED_YEL_BRO", "RED_PINK_ORA_BRO", "GRE" };

        /// <summary>The exclusion text of a planet tag; empty for a tag outside the table.</summary>
        public static string ExclusionOf(string planetTag)
        {
            int i = Array.IndexOf(PlanetTags, planetTag);
            return i < 0 ? "" : Exclusions[i];
        }

        /// <summary>
        /// Only pictures drawn with one of these shaders are tinted. The list includes the tinting
        /// shader itself, so an object already tinted can be given another colour.
        /// </summary>
        public static readonly string[] HsvShaders =
        {
            "TikoUber/RGB+A/T/Blend: Alpha", "TikoUber/RGB+A/T/Color: HSV", "TikoUber/RGBA/T/Blend: Alpha", "TikoUber/RGBA/T/Color: HSV",
        };

        public const string HsvShader = "TikoUber/RGB+A/T/Color: HSV";

        /// <summary>Gives the object and its descendants whose pictures can be tinted the hue, saturation and value.</summary>
        public static void ColorSetter(SceneObject o, float h, float s, float v)
        {
            // The test only reads the shared material; the changes below go through the renderer's
            // own Material. An object that fails the test keeps its look, but its children are
            // still visited.
            if (o.GetComponent<Renderer>() is { } r && r.SharedMaterial is { } shared && Array.IndexOf(HsvShaders, shared.Shader.Name) >= 0)
            {
                var m = r.Material;
                m.Shader = Shader.Find(HsvShader);
                m.SetFloat("_H", h);
                m.SetFloat("_S", s);
                m.SetFloat("_V", v);
            }
            var t = o.Transform;
            for (int i = 0; i < t.ChildCount; i++) ColorSetter(t.GetChild(i).SceneObject, h, s, v);
        }

        /// <summary>The holder of a planet's foods: the last child of its first child.</summary>
        public static Transform FoodHolder(Transform planet)
        {
            // Child order matters here: with three children under the body, the holder is child 2.
            // Anything appended to the body after the holder would be taken for it, and a planet
            // without a child, or a body without one, has no holder to give.
            var body = planet.GetChild(0);
            return body.GetChild(body.ChildCount - 1);
        }
    }

    /// <summary>Makes the planets from random templates, with sizes in turn, names, colours and colour tags.</summary>
    public sealed class QF_SPA_PlanetCreator : FsmStateAction
    {
        public FsmOwnerDefault owner = new();
        public FsmArray posibleObj = new();
        public FsmArray posubleColors = new() { ElementKind = VariableKind.Vector3 };
        public FsmInt planetCount = new();
        public FsmFloat localScaleMin = new();
        public FsmArray planetList = new();

        public override void Reset()
        {
            owner = new FsmOwnerDefault(); posibleObj = new FsmArray();
            posubleColors = new FsmArray { ElementKind = VariableKind.Vector3 };
            planetCount = new FsmInt(); localScaleMin = new FsmFloat(); planetList = new FsmArray();
        }

        public override void OnEnter()
        {
            var parent = GetOwnerDefaultTarget(owner)!.Transform;
            // The list gets its full length first, so that Set below has a slot for each planet
            // index.
            planetList.Resize(planetCount.Value);
            for (int p = 0; p < planetCount.Value; p++)
            {
                // Templates are drawn with repetition, so two planets may come from the same one.
                // That is why the templates are removed only after the loop.
                var template = SpaceGeometry.TransformOf(posibleObj.Get(Engine.Random.Range(0, posibleObj.Length)))!.SceneObject;
                var planet = EngineObject.Instantiate(template, parent, true);
                float m = localScaleMin.Value;
                // Sizes go round in threes: with a minimum of 1, planet 0 gets 1, planet 1 gets
                // 0.8, planet 2 keeps its template's scale and planet 3 gets 1 again.
                if (p % 3 == 0) planet.Transform.LocalScale = new Vector3(m, m, 1f);
                else if (p % 3 == 1) planet.Transform.LocalScale = new Vector3(m - 0.2f, m - 0.2f, 1f);
                // The number makes the names differ, which the food creator relies on: it
                // recognises the planets in view by name alone.
                planet.Name = "Planet_" + p.ToString(CultureInfo.InvariantCulture);
                int c = Engine.Random.Range(0, posubleColors.Length);
                var hsv = (Vector3)posubleColors.Get(c)!;
                SpaceColours.ColorSetter(planet, hsv.X, hsv.Y, hsv.Z);
                // A colour beyond the seven tags leaves the planet with the tag its template had.
                if (c < SpaceColours.PlanetTags.Length) planet.Tag = SpaceColours.PlanetTags[c];
                planetList.Set(p, planet);
            }
            foreach (var o in posibleObj.Values)
                if (SpaceGeometry.TransformOf(o) is { } t)
                {
                    // Detaching first takes the template out of its parent's child list without
                    // depending on when Destroy takes effect.
                    t.SetParent(null);
                    EngineObject.Destroy(t.SceneObject);
                }
            Finish();
        }
    }

    /// <summary>Draws the asked count of the three levels and prepares the true planets' foods of each, one food kind
    /// per planet group, taking the last kind used out of the container.</summary>
    public sealed class QF_SPA_LevelController : FsmStateAction
    {
        public FsmSceneObject trueFoodBuffer = new();
        public FsmSceneObject FoodContainter = new();
        public FsmInt firstLevel = new(), secondLevel = new(), thirdLevel = new();
        public FsmInt foodCount = new();
        public FsmInt truePlanatCount = new();
        public FsmBool gameMode = new();

        public override void Reset()
        {
            trueFoodBuffer = new FsmSceneObject(); FoodContainter = new FsmSceneObject();
            firstLevel = new FsmInt(); secondLevel = new FsmInt(); thirdLevel = new FsmInt();
            foodCount = new FsmInt(); truePlanatCount = new FsmInt(); gameMode = new FsmBool();
        }

        public override void OnEnter()
        {
            var buffer = trueFoodBuffer.Value!.Transform;
            var container = FoodContainter.Value!.Transform;
            for (int r = 0; r < 3; r++)
            {
                // Range leaves out its upper bound, hence the + 1. With limits 3, 6 and 10 and
                // gameMode on, the rounds draw from 1 to 3, 4 to 6 and 7 to 10, so the limits must
                // rise. With gameMode off, all three draw from 1 to 3.
                foodCount.Value = !gameMode.Value || r == 0 ? Engine.Random.Range(1, firstLevel.Value + 1)
                    : r == 1 ? Engine.Random.Range(firstLevel.Value + 1, secondLevel.Value + 1)
                    : Engine.Random.Range(secondLevel.Value + 1, thirdLevel.Value + 1);
                var level = buffer.GetChild(r);
                // foodCount is overwritten in each round and ends with the third level's number;
                // the level object's name is what keeps the count of each round.
                level.SceneObject.Name = foodCount.Value.ToString(CultureInfo.InvariantCulture);
                Transform? last = null;
                for (int g = 0; g < truePlanatCount.Value; g++)
                {
                    // Foods are added in runs of one kind: a count of 3 and two groups give three
                    // of the first draw, then three of the second. Taking 3 from the front
                    // therefore gives a planet foods of a single kind. Two groups may still draw
                    // the same kind.
                    last = container.GetChild(Engine.Random.Range(0, container.ChildCount));
                    for (int n = 0; n < foodCount.Value; n++) EngineObject.Instantiate(last.SceneObject, level, false);
                }
                // With no true planets nothing was drawn above, so a kind is picked here just to
                // be removed; the container loses one kind per round either way and needs at least
                // three at the start.
                last ??= container.GetChild(Engine.Random.Range(0, container.ChildCount));
                // Detached at once, the kind is no longer counted in the next round's draw. Only
                // the last group's kind goes; one drawn by an earlier group can come up again.
                last.SetParent(null);
                EngineObject.Destroy(last.SceneObject);
            }
            Finish();
        }
    }

    /// <summary>Puts foods on the planets: the asked count on a few planets out of the first four, another count on
    /// the rest; planets in view are left as they are.</summary>
    public sealed class QF_SPA_PlanerFoodCreator : FsmStateAction
    {
        public FsmArray posibleObj = new();
        public FsmArray activePlanetObjects = new();
        public FsmSceneObject foodBuf = new();
        public FsmSceneObject windows = new();
        public FsmSceneObject truePlanetContainer = new();
        public FsmInt level = new();
        public FsmInt foodCount = new();
        public FsmInt prevFoodCount = new();
        public FsmInt truePlanetWithFood = new();
        public FsmBool destoyChild = new();

        /// <summary>
        /// Foods per planet, indexed like posibleObj and rebuilt on entry.
        /// </summary>
        public int[] foodCountArray = Array.Empty<int>();
        public int counter, indexer, randomFoodCount;

        /// <summary>The planets at the front of the list never hold the asked count.</summary>
        public const int FirstTruePlanet = 4;
        /// <summary>
        /// Bounds the search for an accepted food: one first draw and up to 100 more.
        /// </summary>
        public const int TemplateChecks = 101;

        public override void Reset()
        {
            posibleObj = new FsmArray(); activePlanetObjects = new FsmArray();
            foodBuf = new FsmSceneObject(); windows = new FsmSceneObject(); truePlanetContainer = new FsmSceneObject();
            level = new FsmInt(); foodCount = new FsmInt(); prevFoodCount = new FsmInt(); truePlanetWithFood = new FsmInt();
            destoyChild = new FsmBool();
        }

        /// <summary>A count of foods other than the asked one, from 1 to 10.</summary>
        public static int OtherCount(int asked) => asked switch
        {
            1 => Engine.Random.Range(2, 11),
            10 => Engine.Random.Range(1, 10),
            _ => Engine.Random.Range(0, 100) < 50 ? Engine.Random.Range(1, asked) : Engine.Random.Range(asked + 1, 11),
        };

        public override void OnEnter()
        {
            counter = 0;
            indexer = 0;
            int n = posibleObj.Length;
            foodCountArray = new int[n];
            // Each planet starts with a count that differs from the asked one; the loop below
            // overwrites it for the planets chosen as true.
            for (int k = 0; k < n; k++) foodCountArray[k] = randomFoodCount = OtherCount(foodCount.Value);

            var inView = new HashSet<string>();
            foreach (var o in activePlanetObjects.Values)
                if (SpaceGeometry.TransformOf(o) is { } t) inView.Add(t.SceneObject.Name);

            for (int k = 0; k < n; k++)
            {
                var planet = SpaceGeometry.TransformOf(posibleObj.Get(k));
                // A skipped planet does not use up a true place. With two true planets wanted and
                // planet 4 in view, planets 5 and 6 get the asked count.
                if (planet is null || inView.Contains(planet.SceneObject.Name)) continue;
                if (destoyChild.Value)
                {
                    // When old foods are to be replaced, only true planets are refilled: the front
                    // four are passed over, and the loop ends once enough are done. The others
                    // keep the foods they have.
                    if (k < FirstTruePlanet) continue;
                    if (indexer >= truePlanetWithFood.Value) break;
                }
                if (k >= FirstTruePlanet && indexer < truePlanetWithFood.Value)
                {
                    foodCountArray[k] = foodCount.Value;
                    indexer++;
                }
                counter = foodCountArray[k];

                var buf = foodBuf.Value!.Transform;
                string exclusion = SpaceColours.ExclusionOf(planet.SceneObject.Tag);
                Transform template = buf.GetChild(Engine.Random.Range(0, buf.ChildCount));
                // After the last draw the food is taken even if its tag is refused, so a buffer
                // holding only refused foods cannot hang the game.
                for (int c = 1; c < TemplateChecks && exclusion.Contains(template.SceneObject.Tag, StringComparison.Ordinal); c++)
                    template = buf.GetChild(Engine.Random.Range(0, buf.ChildCount));

                var holder = SpaceColours.FoodHolder(planet);
                if (destoyChild.Value)
                    for (int c = holder.ChildCount - 1; c >= 0; c--)
                    {
                        var old = holder.GetChild(c);
                        old.SetParent(null);
                        EngineObject.Destroy(old.SceneObject);
                    }

                if (level.Value != 0)
                {
                    // Levels other than 0 move foods prepared by the level controller instead of
                    // copying the template. The level number is the buffer's child index, so level
                    // 1 uses the second group.
                    var group = truePlanetContainer.Value!.Transform.GetChild(level.Value);
                    // Child 0 is taken each time because the move itself brings the next food to
                    // the front. The group must still hold at least counter foods.
                    for (int c = 0; c < counter; c++) group.GetChild(0).SetParent(holder, true);
                    group.SceneObject.SetActive(true);
                }
                else
                {
                    for (int c = 0; c < counter; c++)
                        EngineObject.Instantiate(template.SceneObject, template.Position, template.Rotation, holder);
                    // The template is used up, so the next planet draws from the foods left. At
                    // level 0 the buffer needs one food for each planet filled.
                    template.SetParent(null);
                    EngineObject.Destroy(template.SceneObject);
                }
            }
            Finish();
        }
    }

    /// <summary>Compares the foods brought to the saucer with its windows: more, fewer or just as many.</summary>
    public sealed class QF_SPA_FoodToTarelka : FsmStateAction
    {
        public FsmOwnerDefault FoodGroup = new();
        public FsmInt windowsCount = new();
        public FsmBool trueCount = new();
        public FsmArray vectorArray = new();
        public FsmArray originalArray = new();
        public FsmEvent? moreChild, lessChild, equelChild;
        public FsmBool resize = new();

        public override void Reset()
        {
            FoodGroup = new FsmOwnerDefault(); windowsCount = new FsmInt(); trueCount = new FsmBool();
            vectorArray = new FsmArray(); originalArray = new FsmArray();
            moreChild = lessChild = equelChild = null;
            resize = new FsmBool();
        }

        public override void OnEnter()
        {
            var group = GetOwnerDefaultTarget(FoodGroup)!.Transform;
            // A one-time request: the foods present now are remembered and the flag is cleared, so
            // later entries compare the group's current number but copy from this remembered list.
            if (resize.Value)
            {
                originalArray.Resize(group.ChildCount);
                for (int i = 0; i < group.ChildCount; i++) originalArray.Set(i, group.GetChild(i).SceneObject);
                resize.Value = false;
            }
            int n = group.ChildCount, w = windowsCount.Value;
            // An empty group is handled before the comparison: the whole remembered list is handed
            // on, trueCount keeps its value and no event is sent, even with no windows.
            if (n == 0)
                Copy(originalArray.Length);
            else if (n > w)
            {
                // Only as many foods as there are windows are passed on: 7 foods and 5 windows
                // give the first 5.
                Copy(w);
                trueCount.Value = false;
                SendEvent(moreChild);
            }
            else if (n < w)
            {
                Copy(n);
                trueCount.Value = false;
                SendEvent(lessChild);
            }
            else
            {
                Copy(n);
                trueCount.Value = true;
                SendEvent(equelChild);
            }
            Finish();
        }

        private void Copy(int count)
        {
            // A new array of exactly count slots, so nothing from a longer earlier result stays
            // behind. The remembered list must have at least count entries.
            var v = new object?[count];
            for (int i = 0; i < count; i++) v[i] = originalArray.Get(i);
            vectorArray.Values = v;
        }
    }

    /// <summary>Tells when the saucer has come near one of the planets (but not inside it), and which one.</summary>
    public sealed class QF_SPA_ArrayDistanceCheck : FsmStateAction
    {
        public FsmOwnerDefault fromObject = new();
        public FsmArray toObjects = new();
        public FsmInt nearestObjectIndex = new();
        public FsmFloat targetDistance = new();
        public FsmBool Once = new();
        public FsmSceneObject closestObject = new();
        public FsmEvent? Exit;

        public SceneObject? _from;
        private static readonly ILog Log = LogFactory.CreateFor<QF_SPA_ArrayDistanceCheck>();

        /// <summary>Nearer than this the saucer is inside the planet's picture: it does not count as arrived.</summary>
        public const float Nearest = 250f;

        public override void Reset()
        {
            fromObject = new FsmOwnerDefault(); toObjects = new FsmArray(); nearestObjectIndex = new FsmInt();
            targetDistance = new FsmFloat(); Once = new FsmBool(); closestObject = new FsmSceneObject(); Exit = null;
        }

        /// <summary>
        /// The saucer is looked up once per entry; OnUpdate only checks that it still exists.
        /// </summary>
        public override void OnEnter() => _from = GetOwnerDefaultTarget(fromObject);

        public override void OnUpdate()
        {
            if (!_from.IsAlive())
            {
                // Without its saucer nothing can arrive: the pass would only log a failure per planet.
                Finish();
                return;
            }
            for (int i = 0; i < toObjects.Length; i++)
            {
                object? element = toObjects.Values[i];
                // Guarded per planet, so one that fails is logged and the rest are still checked.
                try
                {
                    var to = SpaceGeometry.TransformOf(element);
                    if (to is null) continue;
                    var a = _from!.Transform.Position;
                    var b = to.Position;
                    // Depth is ignored and the planet's x is divided by the aspect first. With an
                    // aspect of 2, a saucer at x 100 and a planet at x 800 on the same height are
                    // 300 apart.
                    float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X / SpaceGeometry.Aspect, b.Y));
                    // Both ends count as arrived, so a target distance below 250 can never be met.
                    // The first planet in list order that fits is reported, even if a later one is
                    // closer.
                    if (d <= targetDistance.Value && d >= Nearest)
                    {
                        // The results are stored before the event, so whatever it starts can
                        // already read them.
                        nearestObjectIndex.Value = i;
                        closestObject.Value = to.SceneObject;
                        SendEvent(Exit);
                        return;
                    }
                    if (Once.Value) Finish();
                }
                catch (Exception e)
                {
                    Log.Error("{0} ({1})", e, element);
                }
            }
        }
    }
}
