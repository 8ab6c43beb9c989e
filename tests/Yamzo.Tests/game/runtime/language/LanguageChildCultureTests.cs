/*
 * Checks that choosing the child object for the current language does not depend on the machine's
 * culture, by running the component's frames under Turkish casing rules.
 */
using System;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Audio.Tests;
using Xunit;

namespace Zoriri.Runtime.Tests;

public sealed class LanguageChildCultureTests : IDisposable
{
    private readonly SoundWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("it", "IT")] // a Turkish machine lower-cases I to a dotless ı
    [InlineData("id", "ID")]
    [InlineData("hi", "Hi")]
    public void TheChildOfTheLanguageIsFoundWhateverTheMachinesLanguage(string wanted, string child)
    {
        FsmVariables.Global.Add(new FsmString { Name = "YZ2/GameLang", Value = wanted });
        var holder = new SceneObject("Signs");
        // The en child is the decoy: it must end up inactive, while the differently cased match
        // stays active.
        foreach (var name in new[] { "en", child }) new SceneObject(name).Transform.SetParent(holder.Transform, false);
        holder.AddComponent<Total_SwitchLangOnObject>().isTakeFromAppLangVariable = true;
        Yamzo.Tests.CultureInvarianceTests.Under("tr-TR", () =>
        {
            // The switcher does its matching during these frames, so they are the part that has to
            // run under tr-TR.
            world.Host.Step(2);
            return 0;
        });
        foreach (var c in holder.Transform.Children)
            Assert.Equal(c.SceneObject.Name == child, c.SceneObject.ActiveSelf);
    }
}
