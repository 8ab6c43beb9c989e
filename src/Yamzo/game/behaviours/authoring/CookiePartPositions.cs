// The cookie game's decoration placements: a data asset mapping a cookie's name to the local
// placements of its decorations, filled at authoring time from a prepared row of cookies.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Serialization;
using YamlDotNet.RepresentationModel;

namespace Zoriri.Behaviours
{
    [Serializable]
    public struct PartPos
    {
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale;

        public PartPos(Transform t)
        {
            position = t.LocalPosition;
            rotation = t.LocalEulerAngles;
            scale = t.LocalScale;
        }
    }

    [Serializable]
    public sealed class PartPosContainer
    {
        public List<PartPos> list = new();
    }

    [Serializable]
    public sealed class PositionsDictionary : SerializableDictionaryBase<string, PartPosContainer> { }

    public sealed class QD_CreateDataCookies : SettingsAsset
    {
        public PositionsDictionary dicPartPos = new();

        // The stored placements, written as a map of cookie name to its list of placements:
        // "STAR: [{ position: [0, 40, 0], rotation: [0, 0, 15], scale: [1, 1, 1] }]".
        static QD_CreateDataCookies() => ContentReaders.RegisterForSettings(typeof(QD_CreateDataCookies), nameof(dicPartPos), ReadPlacements);

        private static void ReadPlacements(ContentReadContext ctx, YamlNode node, SettingsAsset asset)
        {
            if (node is not YamlMappingNode map) throw ctx.Error(node, "The part positions are a map of cookie name to its list of placements.");
            var positions = new PositionsDictionary();
            foreach (var (keyNode, valueNode) in map.Children)
            {
                if (keyNode is not YamlScalarNode { Value: { Length: > 0 } cookie }) throw ctx.Error(keyNode, "A cookie name must be a non-empty text.");
                if (positions.ContainsKey(cookie)) throw ctx.Error(keyNode, $"The cookie {cookie} is listed twice.");
                positions.Add(cookie, new PartPosContainer { list = ctx.ReadValue<List<PartPos>>(valueNode) ?? new() });
            }
            ((QD_CreateDataCookies)asset).dicPartPos = positions;
        }
    }

    /// <summary>Authoring: records where each prepared cookie's particle systems sit.</summary>
    public sealed class QD_GetPartPos : Behaviour
    {
        private static readonly ILog Log = LogFactory.CreateFor<QD_GetPartPos>();

        public QD_CreateDataCookies? scrObj;
        public SceneObject? parent;
        public SceneObject? go;
        public List<ParticleSystem> ps = new();
        public PartPosContainer? partPos;

        /// <summary>Fills the asset; a cookie name met twice (or already in the asset) changes nothing and is reported.</summary>
        public bool getPos()
        {
            if (scrObj is null || parent is null) return false;
            var found = new List<(string Name, PartPosContainer Positions)>();
            var names = new HashSet<string>(scrObj.dicPartPos.Keys);
            for (var i = 0; i < parent.Transform.ChildCount; i++)
            {
                go = parent.Transform.GetChild(i).SceneObject;
                if (!names.Add(go.Name))
                {
                    // All or nothing: a half-filled asset would hide which cookies were recorded.
                    Log.Error("The cookie name \"{0}\" is there twice; nothing was recorded.", go.Name);
                    return false;
                }
                ps = go.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
                partPos = new PartPosContainer();
                foreach (var system in ps) partPos.list.Add(new PartPos(system.Transform));
                found.Add((go.Name, partPos));
            }
            foreach (var (name, positions) in found) scrObj.dicPartPos.Add(name, positions);
            return true;
        }
    }
}
