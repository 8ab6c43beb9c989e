// Small behaviours scenes place on their objects: a view button that opens even over another
// view, the map flag's remote switch, the frame-rate setter, the member-path setter for remotely
// driven values, and two developer tools (a screenshot key and a drag test).
using System;
using System.IO;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Utilities.Gui.Effects;

namespace Zoriri.Map.Bar
{
    /// <summary>Opens its view template even while another view is shown or widgets are locked, behind the parental gate when asked.</summary>
    public sealed class SuperOpenUIButton : OpenUIView
    {
        protected override bool DoBreakTouch() => !Settings.canExecute;

        protected override void DoTouch()
        {
            if (!Settings.canExecute) return;
            var mode = modeUIView;
            SetBit(mode, true);
            UIViewEvents.Publish(UIViewEvents.BeforeCreateUIView, mode);
            if (!Settings.parentalGate)
            {
                SpawnView();
                return;
            }
            WidgetGate.Ask(SpawnView, () =>
            {
                SetBit(mode, false);
                UIViewEvents.Publish(UIViewEvents.CancelCreateUIView, mode);
            });
        }

        /// <summary>A copy of the template at <see cref="OpenUIView.uriUIView"/>, with no parent and no placement of its own.</summary>
        public void SpawnView()
        {
            var template = Resources.Load<SceneObject>(uriUIView);
            if (template.IsAlive()) Instantiate(template!);
        }

        private static void SetBit(Tiko.ToolKit.State.VorlinAppUIViewMode mode, bool on)
        {
            var app = WidgetApp.State;
            if (app is null) return;
            app.uiViewMode = on ? app.uiViewMode | mode : app.uiViewMode & ~mode;
        }
    }

    /// <summary>Hides the map's flag decoration when the remote switch "map_isActiveFlag" is stored as 0.</summary>
    public sealed class Total_FlagActivator : Behaviour
    {
        public const string Key = "map_isActiveFlag";

        protected override void Start()
        {
            if (!Zoriri.PlayerPrefs.HasKey(Key) || Zoriri.PlayerPrefs.GetInt(Key) != 0) return;
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                var renderer = child.SceneObject.GetComponent<MeshRenderer>();
                if (renderer is null)
                {
                    child.SceneObject.SetActive(false);
                    continue;
                }
                renderer.Enabled = false;
                child.LocalPosition += new Vector3(50f, 0f, 0f);
            }
        }
    }

    public sealed class TargetFPS : Behaviour
    {
        protected override void Start() => Application.TargetFrameRate = 60;
    }

    [Serializable]
    public sealed class DriveableProperty_v2
    {
        public List<FieldWithRemoteSettingsKey_v2> m_Fields = new();

        [Serializable]
        public sealed class FieldWithRemoteSettingsKey_v2
        {
            public object? m_Target;
            public string m_FieldPath = "";
            public string m_RSKeyName = "";
            public string m_Type = "";
            private static readonly ILog log = LogFactory.Create(typeof(FieldWithRemoteSettingsKey_v2), null);

            /// <summary>Writes the value along the dotted member path from the target ("items.2.size" indexes a list).</summary>
            public void SetValue(object? value)
            {
                try { SetValue(m_Target, m_FieldPath, value); }
                catch (InvalidOperationException e) { log.Error(e, "Cannot drive " + m_FieldPath); }
            }

            private static object? SetValue(object? current, string path, object? value)
            {
                if (path.Length == 0) return value;
                if (current is null) return null;
                int dot = path.IndexOf('.');
                var head = dot < 0 ? path : path[..dot];
                var rest = dot < 0 ? "" : path[(dot + 1)..];
                var type = current.GetType();
                var field = type.GetField(head, BindingFlags.Public | BindingFlags.Instance);
                var property = field is null ? type.GetProperty(head, BindingFlags.Public | BindingFlags.Instance) : null;
                object? next;
                object[]? index = null;
                if (field is not null) next = field.GetValue(current);
                else if (property is not null)
                {
                    var parameters = property.GetIndexParameters();
                    if (parameters.Length == 1 && parameters[0].ParameterType == typeof(int))
                    {
                        int subDot = rest.IndexOf('.');
                        var first = subDot < 0 ? rest : rest[..subDot];
                        if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                        {
                            index = new object[] { i };
                            rest = subDot < 0 ? "" : rest[(subDot + 1)..];
                        }
                    }
                    next = property.GetValue(current, index);
                }
                else throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Member '{0}' on target {1} is neither a field nor property", head, current));

                var result = SetValue(next, rest, value);
                if (result is null) return null;
                if (field is not null)
                {
                    field.SetValue(current, result);
                    return type.IsValueType ? current : null;
                }
                if (!property!.CanWrite) throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Property '{0}' on target {1} is readonly", head, current));
                property.SetValue(current, result, index);
                return null;
            }
        }
    }

    /// <summary>Developer tool: the S key saves the screen into the Pictures folder, numbered so nothing is overwritten.</summary>
    public sealed class ScreenShot : Behaviour
    {
        public string filename = "ScreenShot";
        public bool autoNumber = true;
        public int superSize = 4;
        private int counter;

        protected override void Update()
        {
            if (!Input.GetKeyDown(KeyCode.S) || string.IsNullOrEmpty(filename)) return;
            var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            var path = Path.Combine(folder, filename + ".png");
            while (autoNumber && File.Exists(path))
            {
                counter++;
                path = Path.Combine(folder, filename + counter.ToString(CultureInfo.InvariantCulture) + ".png");
            }
            // The back buffer is read at its own resolution; superSize has no larger buffer to read here.
            Screenshot.CaptureAtEndOfFrame(path);
        }
    }

    /// <summary>Developer tool: drags its object by the pointer's movement, keeping its z.</summary>
    public sealed class TestDrag : Behaviour
    {
        private Vector3 lastPosition;
        private bool touching;

        private void OnMouseDown()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            touching = true;
            lastPosition = camera!.ScreenToWorldPoint(Input.MousePosition);
        }

        private void OnMouseDrag()
        {
            var camera = Camera.Main;
            if (!touching || !camera.IsAlive()) return;
            var now = camera!.ScreenToWorldPoint(Input.MousePosition);
            var delta = now - lastPosition;
            Transform.LocalPosition += new Vector3(delta.X, delta.Y, 0f);
            lastPosition = now;
        }

        private void OnMouseUp() => touching = false;
    }
}
