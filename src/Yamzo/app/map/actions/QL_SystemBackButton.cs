// The system back key as "Roror/SystemCloseForm" to whichever form or machine should close: on the
// start screen the front listed form (or the screen's third machine), on the map the front listed
// form through its "CLOSE" object unless a view is open in the camera's interface container, and
// elsewhere the machine on the first child of the object the scenes keep across loads.
using System;
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.SceneLoader;
using Zoriri.Runtime;

namespace Zoriri.Map.Actions
{
    /// <summary>
    /// Every frame its state is on: a release of the system back key closes the front form of the start screen
    /// or the map (the first of the listed names that is there), or tells the screen's own machine.
    /// </summary>
    public sealed class QL_SystemBackButton : FsmStateAction
    {
        public const string CloseFormEvent = "Roror/SystemCloseForm";
        public const string CloseObjectName = "CLOSE";
        public const string StartSceneName = "START";
        public const string MapSceneName = "MAP";
        // The older series named their map "MAP"; this program's map is "ICONS".
        public static readonly string[] MapSceneNames = { MapSceneName, SceneLoaderService.MapSceneName };

        private static readonly ILog log = LogFactory.CreateFor<QL_SystemBackButton>();

        public List<string> StartObjectNames = new();
        public List<string> MapObjectNames = new();

        private SceneObject? form;

        public override void OnUpdate()
        {
            if (!Input.GetKeyUp(KeyCode.Escape)) return;
            form = null;
            string scene = SceneManager.GetActiveScene().Name;
            if (scene == StartSceneName) OnStartScreen();
            else if (Array.IndexOf(MapSceneNames, scene) < 0 || !OnMap()) ToMigrationObject();
        }

        private void OnStartScreen()
        {
            foreach (var name in StartObjectNames)
            {
                if (SceneObject.Find(name) is not { } found) continue;
                form = found;
                // A form without its own close button is not closed by the back key.
                if (found.FindChild(CloseObjectName) is not null) QBExtensions.SendEventToSceneObject(found, CloseFormEvent);
                return;
            }
            var machines = Owner.GetComponents<FsmComponent>();
            if (machines.Count < 3)
            {
                log.Error("The back key on \"{0}\" needs a third state machine there; it has {1}.", Owner.Name, machines.Count);
                return;
            }
            machines[2].SendEvent(CloseFormEvent);
        }

        // True when the key was handled on the map (or deliberately left alone).
        private bool OnMap()
        {
            var camera = Camera.Main;
            if (camera is not null && camera.Transform.ChildCount > 0 && camera.Transform.GetChild(0).ChildCount > 0) return true;
            foreach (var name in MapObjectNames)
            {
                if (SceneObject.Find(name) is not { } found) continue;
                form = found;
                var close = found.FindChild(CloseObjectName);
                if (close is null) log.Error("The form \"{0}\" has no \"{1}\" object for the back key.", name, CloseObjectName);
                else QBExtensions.SendEventToSceneObject(close, CloseFormEvent);
                return true;
            }
            return false;
        }

        private static void ToMigrationObject()
        {
            var migration = FsmVariables.Global.GetFsmSceneObject(QBExtensions.MigrationObjectVariable).Value;
            if (!migration.IsAlive() || migration!.Transform.ChildCount == 0)
            {
                log.Error("The back key has no machine to tell: \"{0}\" holds no object with a child.", QBExtensions.MigrationObjectVariable);
                return;
            }
            QBExtensions.SendEventToSceneObject(migration.Transform.GetChild(0).SceneObject, CloseFormEvent);
        }
    }
}
