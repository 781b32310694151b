using Icewake.Platform.Core;
using Icewake.Platform.Rendering;
using Icewake.Platform.Scenes;
using Microsoft.Xna.Framework;

namespace Icewake.TestScenes;

/// <summary>
/// One of everything the world renderer draws, at places the smoke test knows: a scrolled repeating background,
/// a flipped sprite under a sprite of higher order, a spline strip, paused particles and a line of screen text.
/// Needs the "smoke" atlas and sprites/checker.png in the content folder.
/// </summary>
internal static class RenderSmokeScene
{
    public static readonly Color Background = new(20, 30, 60);
    public static readonly Color Particles = new(255, 0, 255);
    public static readonly Color SplineFill = new(0, 200, 200);
    public static readonly Color SplineEdge = new(0, 60, 60);
    public const string Text = "ICEWAKE 123";

    public static void Build(Engine engine, Scene scene)
    {
        var assets = RenderSystem.Of(engine)!.Assets;

        var camera = engine.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.orthographicSize = 5;
        camera.backgroundColor = Background;

        var background = engine.CreateObject("Background").AddComponent<QuadRenderer>();
        background.Transform.LocalPosition = new Vector3(0, -3.5f, 5);
        background.Transform.LocalScale = new Vector3(5.6f, 3f, 1);
        background.sortingOrder = -100;
        background.sharedMaterial = new Material { mainTexture = assets.GetTexture("sprites/checker.png"), mainTextureScale = new Vector2(4, 2) };
        background.Material!.mainTextureOffset = new Vector2(0.25f, 0.125f);

        // Made first but ordered above the flipped marker, so order, not creation, must decide.
        var green = engine.CreateObject("Green").AddComponent<SpriteRenderer>();
        green.sprite = assets.GetSprite("smoke/green");
        green.sortingOrder = 1;
        green.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        green.Transform.LocalScale = new Vector3(2, 2, 1);

        var marker = engine.CreateObject("Marker").AddComponent<SpriteRenderer>();
        marker.sprite = assets.GetSprite("smoke/marker");
        marker.flipX = true;
        marker.Transform.LocalPosition = new Vector3(-1, 2, 0);
        marker.Transform.LocalScale = new Vector3(2, 2, 1);

        var trail = engine.CreateObject("Trail").AddComponent<SplineShape>();
        trail.width = 0.6f;
        trail.fillColor = SplineFill;
        trail.edgeSprite = assets.GetSprite("smoke/edge");
        trail.edgeColor = SplineEdge;
        trail.edgeWidth = 0.12f;
        var spline = trail.spline;
        spline.InsertPointAt(0, new Vector3(-2, -1.5f, 0));
        spline.InsertPointAt(1, new Vector3(-2, -0.5f, 0));
        spline.InsertPointAt(2, new Vector3(-1.2f, 0.8f, 0));
        spline.SetTangentMode(1, ShapeTangentMode.Continuous);
        spline.SetLeftTangent(1, new Vector3(0, -0.3f, 0));
        spline.SetRightTangent(1, new Vector3(0, 0.3f, 0));

        var sparks = engine.CreateObject("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0);
        sparks.burstCount = 60;
        sparks.emissionRate = 0;
        sparks.spreadAngle = 360;
        sparks.startSpeed = 0.6f;
        sparks.startLifetime = 100;
        sparks.startSize = 0.15f;
        sparks.fadeOut = false;
        sparks.startColor = new MinMaxGradient(Particles, Particles);
        sparks.GameObject.AddComponent<PauseAfter>().seconds = 0.5f;

        var label = engine.CreateObject("Label").AddComponent<TextRenderer>();
        label.text = Text;
        label.screenSpace = true;
        label.fontSize = 48;
        label.Transform.LocalPosition = new Vector3(270, 880, 0);
    }

    /// <summary>Pauses the particle effect on its object after a while of real time, as the crash effect does.</summary>
    private sealed class PauseAfter : Behaviour
    {
        public float seconds;

        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitForSecondsRealtime(seconds);
            GetComponent<ParticleSystem>()!.Pause();
        }
    }
}
