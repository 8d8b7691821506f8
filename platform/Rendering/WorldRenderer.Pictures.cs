using System.Runtime.CompilerServices;

namespace Tetherfall.Platform.Rendering;

/// <summary>
/// When the pictures cameras draw into are drawn again. Under a software GL a picture costs as much as a
/// good part of the screen (and switching to it makes the driver finish what it was drawing), so one is
/// drawn only when something it shows has changed: the camera, its picture's size, the light, or a
/// renderer on a layer it draws (its place, mesh or materials); live particles and trails count as
/// changing in every frame. While the changes go on, the camera's <see cref="Camera.pictureRate"/> caps how
/// often it is drawn.
/// </summary>
public sealed partial class WorldRenderer
{
    private readonly Dictionary<Camera, PictureState> pictureStates = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> goneCameras = new();
    private int alwaysChanging;

    private sealed class PictureState
    {
        public int Signature;
        public double DrawnAt;
        public bool Drawn;
        public bool Seen;
    }

    /// <summary>
    /// Whether a camera's picture is to be drawn this frame, at real time <paramref name="now"/> (seconds);
    /// <paramref name="exists"/> says whether its GPU copy holds an earlier drawing (one that does not, is drawn).
    /// </summary>
    internal bool PictureDue(RenderWorld world, Camera cam, RenderTexture picture, bool exists, double now)
    {
        if (!pictureStates.TryGetValue(cam, out var state))
        {
            state = new PictureState();
            pictureStates[cam] = state;
        }

        state.Seen = true;
        var signature = PictureSignature(world, cam, picture);
        if (exists && state.Drawn)
        {
            if (signature == state.Signature)
            {
                return false;
            }

            // A little early counts as on time, so the jitter of the frame clock does not skip a frame.
            if (cam.pictureRate > 0f && now - state.DrawnAt < 0.9 / cam.pictureRate)
            {
                return false;
            }
        }

        state.Signature = signature;
        state.DrawnAt = now;
        state.Drawn = true;
        return true;
    }

    /// <summary>Forgets the cameras that drew no picture in this frame.</summary>
    private void ForgetUnseenPictures()
    {
        goneCameras.Clear();
        foreach (var (cam, state) in pictureStates)
        {
            if (!state.Seen)
            {
                goneCameras.Add(cam);
            }

            state.Seen = false;
        }

        foreach (var cam in goneCameras)
        {
            pictureStates.Remove(cam);
        }
    }

    /// <summary>A digest of everything a camera's picture shows; it differs when any of it changed.</summary>
    private int PictureSignature(RenderWorld world, Camera cam, RenderTexture picture)
    {
        var h = new HashCode();
        h.Add(picture.Width);
        h.Add(picture.Height);
        h.Add(picture.Version);
        h.Add(cam.Transform.LocalToWorldMatrix);
        h.Add(cam.fieldOfView);
        h.Add(cam.nearClipPlane);
        h.Add(cam.farClipPlane);
        h.Add(cam.clearMode);
        h.Add(cam.backgroundColor);
        h.Add(cam.skyColor);
        h.Add(cam.horizonColor);
        h.Add(cam.fogStart);
        h.Add(cam.fogEnd);
        h.Add(cam.cullingMask);
        if (world.MainLight is { } light)
        {
            h.Add(light.Direction);
            h.Add(light.color);
            h.Add(light.intensity);
            h.Add(light.ambientColor);
            h.Add(light.fillColor);
            h.Add(light.fillIntensity);
        }

        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.DrawsLayer(r.SceneObject.Layer))
            {
                continue;
            }

            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(r.Transform.LocalToWorldMatrix);
            h.Add(r.sortingOrder);
            foreach (var m in r.materials)
            {
                AddMaterial(ref h, m);
            }

            switch (r)
            {
                case MeshRenderer mr:
                    if (mr.Mesh is { } mesh)
                    {
                        h.Add(RuntimeHelpers.GetHashCode(mesh));
                        h.Add(mesh.Version);
                    }

                    break;
                case SpriteRenderer sr:
                    h.Add(sr.Sprite is { } sprite ? RuntimeHelpers.GetHashCode(sprite) : 0);
                    h.Add(sr.Sprite?.Texture.Version ?? 0);
                    h.Add(sr.color);
                    h.Add(sr.flipX);
                    h.Add(sr.flipY);
                    break;
                case TrailRenderer tr when tr.PositionCount > 0:
                    h.Add(++alwaysChanging);
                    break;
            }
        }

        var systems = world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i].ParticleCount > 0 && cam.DrawsLayer(systems[i].SceneObject.Layer))
            {
                h.Add(++alwaysChanging);
            }
        }

        return h.ToHashCode();
    }

    private static void AddMaterial(ref HashCode h, Material? m)
    {
        if (m is null)
        {
            h.Add(0);
            return;
        }

        h.Add(RuntimeHelpers.GetHashCode(m));
        h.Add(m.color);
        h.Add(m.emission);
        h.Add(m.shader);
        h.Add(m.mainTexture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        h.Add(m.mainTexture?.Version ?? 0);
        h.Add(m.mainTextureOffset);
        h.Add(m.mainTextureScale);
    }
}
