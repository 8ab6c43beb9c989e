/*
 * Checks the helpers for scene trees, animations, events, bundled sounds, routines and lists, and
 * in a second class the order in which sounds are looked up. Tests of the tree helpers build
 * objects in code, mostly through Child, with depth enough to show how far each call reaches.
 * Tests that need content write it into the SoundWorld and call Use before loading anything.
 * Bundle lookups also depend on a global machine variable, which the tests fill only when a
 * language bundle should be found.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit.Audio.Tests;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class QBExtensionsTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Children are added in call order, which the lookup test relies on to have A searched before
    /// its sibling X.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// X exists under A and directly under Root. The recursive search goes down into A before it
    /// looks at the second child, so A/X wins; without recursion only the direct child counts. Y
    /// lies only under A and is therefore not found, and an empty name finds nothing.
    /// </summary>
    [Theory]
    [InlineData("X", true, "A/X")]
    [InlineData("X", false, "X")]
    [InlineData("", true, null)]
    [InlineData("Y", false, null)]
    public void ChildLookupIsDepthFirstAndADeeperMatchUnderAnEarlierChildWins(string name, bool recursive, string? expectedPath)
    {
        var root = new SceneObject("Root");
        var a = Child(root, "A");
        Child(a, "X");
        Child(a, "Y");
        Child(root, "X");
        var found = QBExtensions.GetChildByName(root, name, recursive);
        // Cuts "Root/" off the front, so "Root/A/X" compares as "A/X".
        Assert.Equal(expectedPath, found is null ? null : QBExtensions.GetFullPath(found.Transform)[(root.Name.Length + 1)..]);
        // The cast selects the Transform overload; a missing parent gives null instead of an
        // exception.
        Assert.Null(QBExtensions.GetChildByName((Transform?)null, "X"));
    }

    [Fact]
    public void GlobalScaleDividesByTheParentsOverallScaleAndLayersReachChildrenOnlyWhenAsked()
    {
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        var mid = Child(root, "Mid");
        mid.Transform.LocalScale = new Vector3(0.5f, 0.5f, 2f);
        var leaf = Child(mid, "Leaf");
        // The parents' overall scale is (2 x 0.5, 4 x 0.5, 1 x 2) = (1, 2, 2), so a global (3, 6,
        // 4) needs a local (3, 3, 2).
        QBExtensions.SetGlobalScale(leaf, new Vector3(3f, 6f, 4f));
        Assert.Equal(new Vector3(3f, 3f, 2f), leaf.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 6f, 4f), leaf.Transform.LossyScale);
        QBExtensions.SetGlobalScale(null, 1f, 1f, 1f); // ignored

        // Recursion is off by default, so the leaf stays on layer 0.
        QBExtensions.SetLayer(root, 5);
        Assert.Equal((5, 0), (root.Layer, leaf.Layer));
        QBExtensions.SetLayer(root, 7, recursive: true);
        Assert.Equal((7, 7, 7), (root.Layer, mid.Layer, leaf.Layer));
        Assert.Equal("Root/Mid/Leaf", QBExtensions.GetFullPath(leaf.Transform));
        Assert.Equal("Root", QBExtensions.GetFullPath(root.Transform));
    }

    [Fact]
    public void AlphaReachesTheWholeTreeButAnimationResetAndEventsOnlyOneLevel()
    {
        var root = new SceneObject("Root");
        var child = Child(root, "Child");
        var grandchild = Child(child, "Grandchild");
        var renderers = new List<MeshRenderer>();
        foreach (var o in new[] { root, child, grandchild }) renderers.Add(o.AddComponent<MeshRenderer>());
        foreach (var r in renderers) r.SharedMaterial = new Material(Shader.Find("Sprites/Default"));
        // Kept before the alpha call, to compare with what the renderer holds afterwards.
        var shared = renderers[2].SharedMaterial;

        QBExtensions.RecursiveSetAlpha(root, 0.25f);
        Assert.All(renderers, r => Assert.Equal(0.25f, r.Material.Color.A));
        Assert.NotSame(shared, renderers[2].SharedMaterial); // the renderer's own instance changed, not the shared one

        var clips = new List<ClipAnimation>();
        foreach (var o in new[] { root, child, grandchild })
        {
            var animation = o.AddComponent<ClipAnimation>();
            animation.AddClip(new AnimationClip { Name = "Wave", Length = 2f }, "Wave");
            animation.Play("Wave");
            clips.Add(animation);
        }
        world.Host.Step(3);
        Assert.True(QBExtensions.IsAnimationPlaying(root));
        // Stops and rewinds the root and its direct child; the grandchild plays on, which the
        // queries below make use of.
        QBExtensions.RecursiveResetAnimation(root);
        Assert.False(clips[0].IsPlaying);
        Assert.False(clips[1].IsPlaying);
        Assert.Equal(0f, clips[1]["Wave"]!.Time);
        Assert.True(clips[2].IsPlaying);
        Assert.False(QBExtensions.IsAnimationPlaying(root));
        // The query does go all the way down, unlike the reset, and finds the grandchild still
        // playing.
        Assert.True(QBExtensions.IsAnimationPlaying(root, "Wave", isRecursive: true));
        Assert.False(QBExtensions.IsAnimationPlay(root, "Other"));
    }

    [Fact]
    public void EventsGoToTheObjectAndItsDirectChildrenOnly()
    {
        // Gone has no way out, so the state name alone tells which machines received Go.
        world.Text("Resources/Fsm/Listener.fsm.yaml", """
            events: [Go]
            states:
              - name: Idle
                transitions: { Go: Gone }
              - name: Gone
            """).Use();
        var template = Resources.Load<FsmTemplate>("Fsm/Listener")!;
        var root = new SceneObject("Root");
        var child = Child(root, "Child");
        var grandchild = Child(child, "Grandchild");
        var machines = new List<FsmComponent>();
        foreach (var o in new[] { root, child, grandchild })
        {
            var fsm = o.AddComponent<FsmComponent>();
            fsm.SetTemplate(template);
            machines.Add(fsm);
        }
        world.Host.Step();
        // An empty event name is accepted and leaves every machine in Idle.
        QBExtensions.RecursiveSendEventToSceneObject(root, "");
        Assert.All(machines, m => Assert.Equal("Idle", m.ActiveStateName));
        QBExtensions.RecursiveSendEventToSceneObject(root, "Go");
        world.Host.Step();
        Assert.Equal(new[] { "Gone", "Gone", "Idle" }, machines.ConvertAll(m => m.ActiveStateName));
    }

    [Fact]
    public void TheLanguageBundleIsSearchedForWavThenOggWithTheMalayCodeRewritten()
    {
        // The apple exists only as ogg and the pear in both formats, which shows the fallback and
        // the preference for wav.
        string dir = world.Bundle("bundles/lang", "lang", "assets/sounds/msmy_apple.ogg", "assets/sounds/en_pear.wav", "assets/sounds/en_pear.ogg");
        world.Use();
        // Creates the global variable without a value, as it is before any language bundle has
        // been loaded.
        var global = FsmVariables.Global.GetOrAdd<FsmObject>(QBExtensions.AssetBundleSoundVariable);
        Assert.Null(QBExtensions.GetSoundFromAssetBundleServer("en_pear")); // no bundle yet: null, silently

        var bundle = AssetBundle.LoadFromFile(dir);
        global.Value = bundle;
        // The code "ms-MY" is looked up as "msmy", the form used in the bundle's file names.
        Assert.Equal(bundle.LoadAsset<AudioClip>("assets/sounds/msmy_apple.ogg"), QBExtensions.GetSoundFromAssetBundleServer("ms-MY_apple"));
        Assert.Equal(bundle.LoadAsset<AudioClip>("assets/sounds/en_pear.wav"), QBExtensions.GetSoundFromAssetBundleServer("EN_Pear"));
        Assert.Null(QBExtensions.GetSoundFromAssetBundleServer("plum"));
        Assert.Null(QBExtensions.GetSoundFromAssetBundleServer(""));
    }

    [Fact]
    public void TheStreamingBundleMatchesAFileNameInAnyFolderAndStaysLoaded()
    {
        // Both files sit in language subfolders, while the lookups below pass only a bare name, in
        // either case.
        world.Bundle("StreamingAssets/AssetBundles/sounds", "sounds", "assets/sounds/ru/pineapple.wav", "assets/sounds/en/apple.ogg");
        world.Use();
        var clip = QBExtensions.GetSoundFromAssetBundleStreamingAssets("Apple");
        Assert.NotNull(clip);
        Assert.NotNull(AssetBundle.GetLoaded("sounds"));
        // The first lookup left the bundle loaded, and a second one returns the same clip object.
        Assert.Same(clip, QBExtensions.GetSoundFromAssetBundleStreamingAssets("apple"));
        Assert.Null(QBExtensions.GetSoundFromAssetBundleStreamingAssets("pear"));
    }

    [Fact]
    public void AOneShotSoundLivesUnderTheMigrationObjectUntilItEnds()
    {
        world.Wav("Resources/Sounds/Pop.wav", 1.5f).Use();
        var migration = new SceneObject("Migration");
        // The helper puts the sound's object under whatever this global variable holds.
        FsmVariables.Global.GetOrAdd<FsmSceneObject>(QBExtensions.MigrationObjectVariable).Value = migration;
        var obj = QBExtensions.PlaySoundAround(Resources.Load<AudioClip>("Sounds/Pop"), "sfx");
        Assert.Same(migration.Transform, obj.Transform.Parent);
        Assert.True(obj.GetComponent<AudioSource>()!.IsPlaying);
        world.Host.StepSeconds(1.2f);
        Assert.True(obj.IsAlive());
        // 1.2 seconds is short of the clip's 1.5, and 1.2 + 0.6 = 1.8 is past it, so the object
        // must be gone by now.
        world.Host.StepSeconds(0.6f);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void RoutinesWaitForTheirConditionBeforeActing()
    {
        // The component serves only to run the routines; it is given no machine.
        var runner = new SceneObject("Runner").AddComponent<FsmComponent>();
        var target = new SceneObject("Target");
        // Inactive from the start, so the second routine has something to wait for.
        target.SetActive(false);
        int delayed = 0, activated = 0;
        runner.StartRoutine(QBExtensions.DoActionWithDelay(0.5f, () => delayed++));
        runner.StartRoutine(QBExtensions.DoActionAfterActiveSceneObject(target, () => activated++));
        world.Host.StepSeconds(0.4f);
        Assert.Equal((0, 0), (delayed, activated));
        target.SetActive(true);
        // Brings the total to 0.6 seconds, past the delay of 0.5, and gives the other routine time
        // to notice the activation.
        world.Host.StepSeconds(0.2f);
        Assert.Equal((1, 1), (delayed, activated));
    }

    [Fact]
    public void ShuffleSwapsTheHeadWithADrawnPositionForEachCountDownToOne()
    {
        var draws = new List<int>();
        var list = new List<string> { "a", "b", "c" };
        QBExtensions.Shuffle(list, new RecordingRandom(draws, 2, 0, 0));
        // n = 3: swap 0 and 2 -> c b a; n = 2: swap 0 and 0; n = 1: swap 0 and 0
        Assert.Equal(new[] { "c", "b", "a" }, list);
        // The upper bound of Next is exclusive, so the draw for n covers positions 0 to n - 1.
        Assert.Equal(new[] { 3, 2, 1 }, draws);

        var single = new List<int> { 9 };
        draws.Clear();
        // A list of one still makes one draw, with bound 1, and swaps the item with itself.
        QBExtensions.Shuffle(single, new RecordingRandom(draws, 0));
        Assert.Equal(new[] { 9 }, single);
        Assert.Equal(new[] { 1 }, draws);

        Assert.False(QBExtensions.Contains(Array.Empty<string>(), "a"));
        Assert.True(QBExtensions.Contains(new[] { 1, 2, 3 }, 3));
        Assert.True(YZ4_QBExtensions.YZ4_Contains(new[] { "en", "ru" }, "ru"));
    }

    /// <summary>
    /// Makes a shuffle predictable: each draw notes its upper bound in the caller's list and
    /// returns the next prepared answer. Dequeue throws once the answers run out, so a shuffle that
    /// draws too often fails the test.
    /// </summary>
    private sealed class RecordingRandom : System.Random
    {
        private readonly List<int> bounds;
        private readonly Queue<int> answers;

        public RecordingRandom(List<int> bounds, params int[] answers)
        {
            this.bounds = bounds;
            this.answers = new Queue<int>(answers);
        }

        /// <summary>
        /// Only this overload is scripted; a draw through another would neither be recorded nor use
        /// up an answer.
        /// </summary>
        public override int Next(int minValue, int maxValue)
        {
            bounds.Add(maxValue);
            return answers.Dequeue();
        }
    }
}

public sealed class YZ4_QBExtensionsTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void AudioclipsComeFromResourcesThenTheLanguageBundleThenTheTagsBundle()
    {
        world.Wav("Resources/Sounds/GAMES/Pop.wav");
        string lang = world.Bundle("bundles/lang", "lang", "assets/sounds/en/kiwi.ogg");
        // Kiwi is also in the language bundle, to show which one wins, and Cup lies outside the
        // cafe folder although it is in the same bundle.
        world.Bundle("StreamingAssets/AssetBundles/games/cafe", "games", "assets/games/cafe/Kiwi.wav", "assets/games/cafe/Tea.wav", "assets/other/Cup.wav");
        world.Use();

        Assert.NotNull(YZ4_QBExtensions.YZ4_GetAudioclip("GAMES/", "Pop"));
        // Without a tag there is no bundle folder to search, so Tea is not found although the file
        // exists.
        Assert.Null(YZ4_QBExtensions.YZ4_GetAudioclip("", "Tea"));
        Assert.Null(YZ4_QBExtensions.YZ4_GetAudioclip("games/cafe", ""));

        // Letter case is ignored. This runs while the language variable is unset, so the lookup
        // goes on to the tag's bundle and leaves it loaded as "games".
        var tea = YZ4_QBExtensions.YZ4_GetAudioclip("games/cafe", "TEA");
        var games = AssetBundle.GetLoaded("games")!;
        Assert.Same(games.LoadAsset<AudioClip>("assets/games/cafe/Tea.wav"), tea);
        Assert.Null(YZ4_QBExtensions.YZ4_GetAudioclip("games/cafe", "Cup")); // outside the tag's folder

        var bundle = AssetBundle.LoadFromFile(lang);
        // From here on the language bundle is searched first, and the Kiwi in the tag's bundle is
        // no longer reached.
        FsmVariables.Global.GetOrAdd<FsmObject>(QBExtensions.AssetBundleSoundVariable).Value = bundle;
        Assert.Same(bundle.LoadAsset<AudioClip>("assets/sounds/en/kiwi.ogg"), YZ4_QBExtensions.YZ4_GetAudioclip("games/cafe", "Kiwi")); // the language bundle wins
    }
}
