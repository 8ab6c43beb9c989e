// A plain back button and a test list of game buttons per series.
using System;
using Engine;
using Zoriri.Runtime;

namespace Zoriri
{
    /// <summary>A back button that loads its scene by name, past the shell's scene loader.</summary>
    public sealed class BackButtonReaction : Behaviour
    {
        public string mapScene = "";

        public void OnMouseUpMT()
        {
            if (!string.IsNullOrEmpty(mapScene)) SceneManager.LoadScene(mapScene);
        }
    }

    public enum YamzoName
    {
        YZ1 = 0,
        YZ2 = 1,
        YZ3 = 2,
    }

    /// <summary>Test list: one copy of its first child per built scene of the series, each starting that scene.</summary>
    public sealed class GamesContainer : Behaviour
    {
        public YamzoName gamesGroup;

        protected override void Start()
        {
            if (Transform.ChildCount == 0) return;
            var template = Transform.GetChild(0).SceneObject;
            string group = gamesGroup.ToString();
            for (int index = 0; index < SceneManager.SceneCountInBuildSettings; index++)
            {
                if (!SceneManager.GetScenePathByBuildIndex(index).Contains(group, StringComparison.Ordinal)) continue;
                var copy = Instantiate(template, Transform);
                var start = copy.GetComponent<StartGame>();
                if (start.IsAlive()) start!.index = index;
            }
            Destroy(template);
        }
    }
}
