// Starting texts for the fuzz targets that content/ has no file of (templates, machines, input
// scripts, settings of engine types, translated terms): small, but reaching every branch of their
// grammar, so mutations land on each kind of value.
namespace Engine.Tests;

/// <summary>
/// In a raw string the indentation of the closing quotes is cut from each line, so the texts start
/// at column 0. A text line indented less than the closing quotes does not compile.
/// </summary>
internal static class FuzzSeeds
{
    /// <summary>
    /// The root's SpriteRenderer and the child Label with its TextMesh are what the override paths
    /// in ProbeTemplate name; rename them in both places.
    /// </summary>
    public const string IconTemplate = """
        name: Icon
        components:
          - type: SpriteRenderer
            sprite: { asset: Sprites/Splash/Apple }
            sortingOrder: 2
        children:
          - name: Label
            transform: { position: [0, -1, 0] }
            components:
              - type: TextMesh
                text: "Apple"
                color: "#C8502E"
        """;

    /// <summary>
    /// One field for each kind of value. "big" is 9000000000, beyond an int, and colours come both
    /// as number lists and as hex text, mixed in palette. References take three forms: a child by
    /// name, a component on it as Child:ContentProbe, and "." for the object itself. In the
    /// overrides the part before the colon is the child's name, and it is empty for the root.
    /// </summary>
    public const string ProbeTemplate = """
        name: Probe
        tag: Player
        layer: 5
        active: true
        transform: { position: [1, 2, 3], rotation: [0, 0, 45], scale: [1, 1, 1] }
        components:
          - type: ContentProbe
            flag: true
            count: 3
            big: 9000000000
            speed: 1.5
            precise: 0.25
            title: "Hi"
            letter: x
            mood: VeryHappy
            maybe: ~
            offset: [1, 2]
            where: [1, 2, 3]
            quad: [1, 2, 3, 4]
            turn: [0, 90, 0]
            tint: [1, 0.5, 0, 1]
            hexTint: "#336699CC"
            bytes: [10, 20, 30, 255]
            area: [0, 0, 4, 2]
            cell: [3, 4]
            numbers: [1, 2, 3]
            words: [a, b]
            palette: ["#FF0000", [0, 1, 0, 1]]
            record: { label: one, count: 2, points: [[0, 0], [1, 1]], target: { ref: Child } }
            pair: { a: 1, b: 2.5 }
            records: [{ label: two }]
            secret: 42
            other: { ref: Child }
            peer: { ref: "Child:ContentProbe" }
            anchor: { ref: "." }
            peers: [{ ref: "Child:ContentProbe" }, { none: true }]
            prefab: { asset: Fuzz/Icon }
        children:
          - name: Child
            components:
              - type: ContentProbe
          - name: Copy
            instance: Fuzz/Icon
            overrides: { "Label:TextMesh.text": "Pear", ":SpriteRenderer.sortingOrder": 4 }
        """;

    /// <summary>
    /// Holds a variable of each kind and two states that lead to each other: Shut waits for speed,
    /// 1.5, and finishes with Open, which leads to Wide; there SendEvent sends Close to itself
    /// after 0.5, which leads back to Shut. State, event and variable names are repeated as plain
    /// text, so a rename must reach each use. Delays come as a number, a variable and a global.
    /// </summary>
    public const string DoorMachine = """
        name: Door
        start: Shut
        variables:
          clicks: { int: 0 }
          speed: { float: 1.5 }
          open: { bool: false }
          label: { string: door }
          where: { vector3: [1, 2, 3] }
          tint: { color: "#FF0000" }
          ids: { array: [1, 2], of: int }
          nothing: { sceneObject: null }
        globals: { "Fuzz/Lang": { string: en }, "Fuzz/Speed": { float: 0.5 } }
        events: [Open, Close, { name: Fuzz/Done, global: true }]
        globalTransitions: { Close: Shut }
        states:
          - name: Shut
            actions:
              - type: Wait
                time: { var: speed }
                finishEvent: Open
              - type: IntAdd
                intVariable: { var: clicks }
                add: 1
            transitions: { Open: Wide, FINISHED: Wide }
          - name: Wide
            actions:
              - type: SetVariable
                variable: { var: label }
                value: { string: wide }
              - type: RandomEvent
                delay: { global: "Fuzz/Speed" }
              - type: SendEvent
                sendEvent: Close
                delay: 0.5
                eventTarget: { target: self }
            transitions: { Close: Shut }
        """;

    /// <summary>
    /// The smallest seed: a type name and two numbers.
    /// </summary>
    public const string BouncyMaterial = """
        type: PhysicsMaterial2D
        friction: 0.2
        bounciness: 0.9
        """;

    /// <summary>
    /// As in BouncyMaterial, the first line names the type and its fields follow at the top level,
    /// whereas a template keeps fields inside its components. The values cover a list, a nested
    /// record, an asset reference and an enum name.
    /// </summary>
    public const string ProbeSettings = """
        type: ProbeSettings
        level: 3
        greeting: "hello"
        steps: [0.5, 1, 2]
        record: { label: x, count: 1, points: [[1, 2]] }
        notes: { asset: Fuzz/Notes }
        mood: Happy
        """;

    /// <summary>
    /// One entry for each kind of input. The frames are out of order on purpose of coverage, with
    /// 60 and 70 after 99, and entries overlap: the touch starts at frame 60 while the hold from
    /// frame 50 still has 10 of its 20 frames to run.
    /// </summary>
    public const string InputScript = """
        - { frame: 30, tap: [640, 360] }
        - { frame: 40, key: Space }
        - { frame: 50, hold: [100, 100], frames: 20 }
        - { frame: 80, drag: { from: [100, 100], to: [400, 100], frames: 10 } }
        - { frame: 95, keyHold: LeftArrow, frames: 30 }
        - { frame: 99, back: true }
        - { frame: 60, touch: { id: 1, from: [10, 10], to: [10, 200], frames: 8, pressure: 0.5, type: Stylus } }
        - { frame: 70, tilt: [0.5, 0, -1], frames: 10 }
        """;

    /// <summary>
    /// The gaps matter: Push/Welcome has no pt-BR text and Menu/Play no Arabic one, while pt-BR is
    /// disabled and still has a translation. The Arabic text brings in right-to-left characters of
    /// several bytes each.
    /// </summary>
    public const string Terms = """
        languages:
          - { name: English, code: en }
          - { name: Arabic, code: ar }
          - { name: Portuguese (Brazil), code: pt-BR, enabled: false }
        terms:
          Push/Welcome:
            en: "Hello"
            ar: "مرحبا بك"
          Menu/Play:
            en: Play
            pt-BR: "Jogar"
        """;

    /// <summary>
    /// Not YAML: here # starts a directive, not a comment. The #vertex and #fragment lines divide
    /// the text into two stages, each with its own main, so losing one of them puts both functions
    /// into a single stage.
    /// </summary>
    public const string Shader = """
        #shader "Fuzz/Tinted"
        #queue 3000
        #blend additive
        #tag RenderType "Transparent"
        #fallback "Sprites/Default"
        #vertex
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        #fragment
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Shows the ways to write a key: [time, value], the same with two tangents, and a map with
    /// names. Sprite keys hold an asset path, bare or inside an asset map. Curves without a path
    /// sit beside one for the child Label, and the two events carry different argument types. The
    /// last keys are at 1, before the clip's length of 1.5.
    /// </summary>
    public const string WalkClip = """
        length: 1.5
        frameRate: 30
        wrapMode: Loop
        curves:
          - path: Label
            type: Transform
            property: localPosition.x
            tangents: smooth
            keys: [[0, 0], [0.5, 2, 0, 0], { time: 1, value: 1, inTangent: 0, outTangent: 0 }]
          - type: SpriteRenderer
            property: sprite
            keys: [[0, Sprites/Splash/Apple], [0.25, { asset: Sprites/Splash/Banana }]]
          - type: SpriteRenderer
            property: color.a
            tangents: constant
            keys: [[0, 1], [1, 0.5]]
        events:
          - { time: 0.5, function: OnStep, string: left }
          - { time: 0.75, function: OnHop, float: 2.5 }
        """;

    /// <summary>
    /// Properties are grouped by value type, so changes to the text reach the reader of each group:
    /// floats, ints, colors, vectors and textures.
    /// </summary>
    public const string TintMaterial = """
        shader: Unlit/TintedTexture
        renderQueue: 3100
        keywords: [FLASH]
        floats: { _FadeAmount: 0.5 }
        ints: { _Mode: 2 }
        colors: { _Color: "#FF8800" }
        vectors: { _MainTex_ST: [2, 2, 0, 0] }
        textures: { _MainTex: { asset: Sprites/Splash/Apple } }
        """;

    /// <summary>
    /// Each asset line maps the name it is asked for by to the file that holds it, while scenes are
    /// a plain list of files.
    /// </summary>
    public const string BundleManifest = """
        name: foods
        version: 3
        hash: 0123456789abcdef0123456789abcdef
        assets:
          Icons/Apple: Resources/Icons/Apple.svg
          Texts/Notes: Resources/Texts/Notes.txt
        scenes:
          - Scenes/Orchard.scene.yaml
        """;

    /// <summary>
    /// The two bundles differ on purpose of form: games has a relative address and all the fields,
    /// while common has a full address and only a hash besides. games depends on common, which is
    /// declared after it, so a reader cannot resolve dependencies as it goes. Each address names
    /// its bundle by key and then either a scene or an asset in it.
    /// </summary>
    public const string Catalogue = """
        bundles:
          games:
            url: games.zip
            hash: 0123456789abcdef0123456789abcdef
            crc: 0
            size: 48213
            dependencies: [common]
          common:
            url: https://example.com/bundles/common.zip
            hash: fedcba9876543210fedcba9876543210
        addresses:
          Orchard: { bundle: games, scene: Orchard }
          Icons/Apple: { bundle: games, asset: Icons/Apple }
        """;
}
