// The island car's roadside scenery comes alive: each piece plays its idle clip once as it
// passes the play line (two thirds of the screen's pixel width, compared with its scene x),
// now and then (one draw in 20) a rarer one, and reacts when the child taps it. The name of the
// worked-on object picks the behaviour; some reactions are little scenes ("scenario" objects)
// copied to the scene's root, run by themselves and removed once they switch themselves off.
// A sound the loader lacks is skipped with one warning: the piece keeps reacting (stopping the
// whole action for one missing clip would leave the piece dead for the rest of the game).
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.LegacyInput;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Behaviours;
using Zoriri.Runtime;
using Loader = Zoriri.SoundLoader.SoundLoader;

namespace Zoriri.GameActions.IslandCar
{
    public sealed class QJ_AZB_AnimationController : FsmStateAction
    {
        public const string SoundTag = "GAMES/ISLAND_CAR/";
        private const int DrawRange = 20;

        private static readonly ILog log = LogFactory.CreateFor<QJ_AZB_AnimationController>();

        public FsmOwnerDefault ownerObject = new();

        private SceneObject? go;
        private string storeName = "";
        private float playPointX;
        private ClipAnimation? anim, anim2;
        private SceneObject? scenario, running;
        private float timeAnim = 2f;
        private bool animStarted, idleAnimPlayed, isPinkTreeReadyForEmergency;
        private QB_PlaySoundByName? sound;
        private readonly HashSet<string> missingSounds = new();

        public string StoreName => storeName;

        public float PlayPointX => playPointX;

        public SceneObject? RunningScenario => running.IsAlive() ? running : null;

        public override void Reset() => ownerObject = new FsmOwnerDefault();

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(ownerObject);
            storeName = go.IsAlive() ? go!.Name : "";
            playPointX = PlayLine(Screen.Width);
            sound = new QB_PlaySoundByName();
            anim = anim2 = null;
            scenario = null;
            if (!go.IsAlive()) return;
            switch (storeName)
            {
                case "ANTHILL": PrepareScenario(Deep("Sc_Anthill")); break;
                case "LAKE_CONTROL": PrepareScenario(Deep("Sc_Ozero")); break;
                case "MUSHROOM_CONTROL": PrepareScenario(Deep("Sc_Mush")); break;
                case "PALM_CONTROL":
                    PrepareScenario(Deep("Sc_Croc"));
                    anim = AnimOf(Deep("PALM"));
                    anim2 = AnimOf(Deep("CROC_PERS"));
                    break;
                case "LAKE_ALL_CONTROL": anim = AnimOf(Deep("FISH_CONTROL")); break;
                case "ROCK_VIOLET_CONTROL": anim = AnimOf(Deep("GNEZDO_CONTROL")); break;
                case "TREE_SMALL_CONTROL": PrepareScenario(Child("Sc_TreeYellowFlow")); break;
                case "OZERO_CONTROL": anim = AnimOf(Child("OZERO")); break;
                case "TREE_BIG_CONTROL": anim = AnimOf(Child("TREE_BIG")); break;
                case "TREE_PINK":
                case "TREE_PINK_1":
                case "TREE_PINK_2":
                case "SHAR_RED_CONTROL":
                    anim = go!.GetComponent<ClipAnimation>();
                    break;
            }
        }

        /// <summary>The play line: two thirds of the screen's width in pixels, by integer division.</summary>
        public static float PlayLine(int screenWidthPixels) => 2 * screenWidthPixels / 3;

        public override void OnUpdate()
        {
            if (!go.IsAlive()) return;
            if (!animStarted) timeAnim -= Time.DeltaTime;
            float x = go!.Transform.Position.X;
            if (x >= playPointX) idleAnimPlayed = false;
            bool passing = x < playPointX && !idleAnimPlayed;
            switch (storeName)
            {
                case "ANTHILL":
                case "LAKE_CONTROL":
                    if (!Running) { RunScenario(); animStarted = false; }
                    else DestroyFinishedScenario();
                    break;
                case "Snails": CharacterOrIdle(passing, Deep("ULITKA_PERS"), "Snail", go.GetComponent<ClipAnimation>(), "Conches"); break;
                case "PALM_CONTROL": Palm(passing); break;
                case "LAKE_ALL_CONTROL": Lake(passing); break;
                case "TREE_PINK":
                case "TREE_PINK_1":
                case "TREE_PINK_2":
                    PinkTree(passing);
                    break;
                case "MUSHROOM_CONTROL": Mushroom(passing); break;
                case "SHAR_RED_CONTROL": LoopWhenIdle("Ballon", false); break;
                case "HOLM_GREEN_CONTROL": Hill(passing); break;
                case "TREE_BIG_CONTROL_WITHBIRD": CharacterOrIdle(passing, Deep("BIRD_BLUE"), "BirdBlue", AnimOf(Deep("TREE_BIG")), "BigTree_Palate"); break;
                case "TREE_SMALL_CONTROL":
                    if (!Running) { if (Tap()) RunScenario(); }
                    else DestroyFinishedScenario();
                    break;
                case "ROCK_VIOLET_CONTROL": TapOrIdle(passing, "BIRD_NEST", "Nest_Zest", "Nest_Palate"); break;
                case "FLOWER_RED_CONTROL": CharacterOrIdle(passing, Child("BUTTERFLY"), "Butterfly", go.GetComponent<ClipAnimation>(), "Flower_Palate"); break;
                case "OZERO_CONTROL": Pond(); break;
                case "TREE_BIG_CONTROL": TapOrIdle(passing, "HEDGEHOG_TREE", "AppleTree_Zest", "AppleTree_Palate"); break;
            }
        }

        private void Palm(bool passing)
        {
            if (Running)
            {
                DestroyFinishedScenario();
                return;
            }
            if (Tap())
            {
                RunScenario();
                return;
            }
            if (Plays(anim) || Plays(anim2) || !passing) return;
            if (CommonDraw())
            {
                PlaySound("CROC");
                Play(anim, "Palm_Palate");
                Play(anim2, "Croc_Palate");
            }
            else RunScenario();
            idleAnimPlayed = true;
        }

        private void Lake(bool passing)
        {
            if (Tap())
            {
                PlaySound("LAKE_FISH");
                Play(anim, "Fish_Zest");
                return;
            }
            if (Plays(anim) || !passing) return;
            if (CommonDraw()) Play(anim, Engine.Random.Range(0, 2) == 1 ? "Fish_PalateL" : "Fish_PalateR");
            else
            {
                PlaySound("LAKE_FISH");
                Play(anim, "Fish_Zest");
            }
            idleAnimPlayed = true;
        }

        private void PinkTree(bool passing)
        {
            if (Tap())
            {
                if (!isPinkTreeReadyForEmergency)
                {
                    PlaySound("PINK_TREE");
                    Play(anim, "TreePink_Zest");
                    isPinkTreeReadyForEmergency = true;
                }
                return;
            }
            if (!Plays(anim) && isPinkTreeReadyForEmergency)
            {
                Play(anim, "TreePink_Emergence");
                isPinkTreeReadyForEmergency = false;
            }
            if (Plays(anim) || !passing || isPinkTreeReadyForEmergency) return;
            Play(anim, "TreePink_Palate");
            idleAnimPlayed = true;
        }

        private void Mushroom(bool passing)
        {
            anim = go!.GetComponent<ClipAnimation>();
            if (Running)
            {
                DestroyFinishedScenario();
                return;
            }
            if (Tap())
            {
                RunScenario();
                return;
            }
            if (Plays(anim) || !passing) return;
            if (CommonDraw()) Play(anim, "Mushroom_Palate");
            else RunScenario();
            idleAnimPlayed = true;
        }

        private void Hill(bool passing)
        {
            if (Tap() && !animStarted)
            {
                if (running.IsAlive()) EngineObject.Destroy(running!);
                running = null;
                PrepareScenario(Child("Sc_LambZest"));
                RunScenario();
                animStarted = true;
            }
            if (!Running && passing)
            {
                PrepareScenario(Child("Sc_LambPalate"));
                RunScenario();
                animStarted = false;
                idleAnimPlayed = true;
            }
            if (Running && !running!.ActiveInHierarchy)
            {
                DestroyFinishedScenario();
                animStarted = false;
            }
        }

        private void Pond()
        {
            if (Running)
            {
                DestroyFinishedScenario();
                return;
            }
            if (Tap())
            {
                PrepareScenario(Child(Engine.Random.Range(0, 2) == 1 ? "Sc_Frog" : "Sc_Cane"));
                RunScenario();
                return;
            }
            LoopWhenIdle("Lough_loop", true);
        }

        // The balloon and the pond: their clip plays once the countdown has run out, and again each time it ends.
        private void LoopWhenIdle(string clip, bool pingPong)
        {
            if (!Plays(anim) && timeAnim <= 0f && !animStarted)
            {
                if (pingPong && anim.IsAlive())
                {
                    anim!.WrapMode = WrapMode.PingPong;
                    if (anim[clip] is { } state) state.WrapMode = WrapMode.PingPong;
                }
                Play(anim, clip);
                animStarted = true;
            }
            if (!Plays(anim) && timeAnim <= 0f && animStarted)
            {
                timeAnim = 0f;
                animStarted = false;
            }
        }

        // The snails, the tree with the bird and the flower: a tap (or, rarely, the passing) plays the little character's
        // clip; the passing plays the piece's calm clip, unless the piece's animation still plays.
        private void CharacterOrIdle(bool passing, Transform? character, string characterClip, ClipAnimation? piece, string calm)
        {
            if (Tap())
            {
                anim = AnimOf(character);
                Play(anim, characterClip);
                return;
            }
            anim = piece;
            if (Plays(anim) || !passing) return;
            if (CommonDraw()) Play(anim, calm);
            else
            {
                anim = AnimOf(character);
                Play(anim, characterClip);
            }
            idleAnimPlayed = true;
        }

        // The rock and the apple tree: a tap sounds and plays the lively clip; passing plays the calm one or, rarely, the lively.
        private void TapOrIdle(bool passing, string soundName, string lively, string calm)
        {
            if (Tap())
            {
                PlaySound(soundName);
                Play(anim, lively);
                return;
            }
            if (Plays(anim) || !passing) return;
            if (CommonDraw()) Play(anim, calm);
            else
            {
                PlaySound(soundName);
                Play(anim, lively);
            }
            idleAnimPlayed = true;
        }

        /// <summary>Plays "GAMES/ISLAND_CAR/" + the name; a clip the loader lacks is skipped, said once per name.</summary>
        public void PlaySound(string name)
        {
            try
            {
                var clip = Loader.GetAudioClip(SoundTag + name, out var group);
                if (!clip.IsAlive())
                {
                    if (missingSounds.Add(name)) log.Warning("The island car's scenery sound '{0}' is missing; its piece reacts without it.", SoundTag + name);
                    return;
                }
                sound ??= new QB_PlaySoundByName();
                sound.PlaySound(clip, SoundActionKit.GroupName(group), false);
            }
            catch (System.Exception)
            {
                // A sound that fails to play must not stop the scenery.
            }
        }

        // A tap: a press began this frame and the ray from the main camera through the pointer hits this piece's own
        // collider (the road's two stretches hold pieces of the same names: a tap on one must not set off both).
        private bool Tap()
        {
            if (!InputMT.GetMouseButtonDown(true)) return false;
            var cam = Camera.Main;
            if (!cam.IsAlive()) return false;
            if (!Physics.Raycast(cam!.ScreenPointToRay(InputMT.mousePosition), out var hit) || !hit.Collider.IsAlive()) return false;
            var hitObject = hit.Collider!.SceneObject;
            return ReferenceEquals(hitObject, go) || hitObject.Transform.IsChildOf(go!.Transform);
        }

        private static bool CommonDraw() => Engine.Random.Range(0, DrawRange) != 0;

        private static bool Plays(ClipAnimation? a) => a.IsAlive() && a!.IsPlaying;

        private static void Play(ClipAnimation? a, string clip)
        {
            if (a.IsAlive()) a!.Play(clip);
        }

        private static ClipAnimation? AnimOf(Transform? t) => t is not null && t.SceneObject.IsAlive() ? t.SceneObject.GetComponent<ClipAnimation>() : null;

        private Transform? Deep(string name) => go!.Transform.FindDeepChild(name);

        private Transform? Child(string name)
        {
            var t = go!.Transform;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).SceneObject.Name == name) return t.GetChild(i);
            return null;
        }

        private void PrepareScenario(Transform? t)
        {
            scenario = t?.SceneObject;
            if (scenario.IsAlive()) scenario!.SetActive(false);
        }

        private bool Running => running.IsAlive();

        // A copy of the scenario at the scene's root, with the scenario's pose, switched on.
        private void RunScenario()
        {
            if (!scenario.IsAlive()) return;
            var t = scenario!.Transform;
            running = EngineObject.Instantiate(scenario, t.Position, t.Rotation);
            running.Transform.LocalScale = t.LossyScale;
            running.SetActive(true);
        }

        private void DestroyFinishedScenario()
        {
            if (!running.IsAlive() || running!.ActiveInHierarchy) return;
            EngineObject.Destroy(running);
            running = null;
        }
    }
}
