using System;
using System.Collections.Generic;
using System.Linq;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>How a child plays one game in the window test. By default the child copies the hint hand (a tap on what it
/// shows, a drag to where it carries it); a game whose gesture is another (a path traced, a pull, a tilt) says so in
/// its own subclass, in a file of its own under Plays/. Every subclass is played by the game play window tests, in the
/// order the map shows them (category by category, as the cards run), so that the way from one to the next is short.</summary>
public abstract class GamePlay
{
    public abstract string Scene { get; }

    /// <summary>How long a child may take to reach the fanfares.</summary>
    public virtual TimeSpan Limit => TimeSpan.FromMinutes(3);

    /// <summary>One action of the child (it returns once the action is done and the game had a moment to answer).</summary>
    public virtual void Act(ChildPlayer child) => child.CopyTheHint(Scene);

    /// <summary>What must hold while the game's fanfares play, looked at as they start; nothing by default.</summary>
    public virtual void WhileTheFanfaresPlay(ChildPlayer child) { }

    /// <summary>Every game's play, in the map's order.</summary>
    public static IReadOnlyList<GamePlay> All { get; } = typeof(GamePlay).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(GamePlay)) && !t.IsAbstract)
        .Select(t => (GamePlay)Activator.CreateInstance(t)!)
        .OrderBy(p => ChildPlayer.MapOrder.IndexOf(p.Scene) is var i and >= 0 ? i : int.MaxValue)
        .ToList();
}
