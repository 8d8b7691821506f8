/*
 * Lets bindings and code control several particle systems as one. Play, Pause and Stop each walk
 * m_Particles, skip dead entries and do nothing when the array is null. AddActions offers the
 * three to the registerors, and the destroy callbacks let those bindings be undone when this
 * component goes away.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;

namespace Zandel.Framework.GenericEventSystem.Extensions;

/// <summary>Plays, pauses and stops a set of particle systems from the event system.</summary>
public class ParticleEmitter : Component, IMultipleEventHandler
{
    [Stored]
    protected ParticleSystem[]? m_Particles;

    /// <summary>
    /// Handed to each system at every Play, Pause and Stop, so a change takes effect from the next
    /// call.
    /// </summary>
    [Stored]
    protected bool m_AffectChildrenParticles = true;

    /// <summary>Stopping also removes the live particles instead of letting them finish.</summary>
    [Stored]
    protected bool m_ClearParticlesOnStop;

    private Action<IMultipleEventHandler>? m_OnDestroy;

    public ParticleSystem[]? Particles
    {
        get => m_Particles;
        set => m_Particles = value;
    }

    public bool AffectChildrenParticles
    {
        get => m_AffectChildrenParticles;
        set => m_AffectChildrenParticles = value;
    }

    public bool ClearParticlesOnStop
    {
        get => m_ClearParticlesOnStop;
        set => m_ClearParticlesOnStop = value;
    }

    public void Play()
    {
        if (m_Particles is null)
        {
            return;
        }

        foreach (var p in m_Particles)
        {
            if (p.Alive())
            {
                p.Play(m_AffectChildrenParticles);
            }
        }
    }

    public void Pause()
    {
        if (m_Particles is null)
        {
            return;
        }

        foreach (var p in m_Particles)
        {
            if (p.Alive())
            {
                p.Pause(m_AffectChildrenParticles);
            }
        }
    }

    public void Stop()
    {
        if (m_Particles is null)
        {
            return;
        }

        // Chosen once per call, so all systems in the array stop the same way.
        var behavior = m_ClearParticlesOnStop ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting;
        foreach (var p in m_Particles)
        {
            if (p.Alive())
            {
                p.Stop(m_AffectChildrenParticles, behavior);
            }
        }
    }

    /// <summary>Play (0), Pause (1), Stop (2).</summary>
    public void AddActions(ActionList list)
    {
        // Stored bindings refer to these by position: an ActionIndex of 1 means Pause. Add new
        // actions at the end, since reordering would silently redirect existing bindings.
        list.Add(new CustomAction(Play));
        list.Add(new CustomAction(Pause));
        list.Add(new CustomAction(Stop));
    }

    public void AddOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy += action;

    public void RemoveOnDestroy(Action<IMultipleEventHandler> action) => m_OnDestroy -= action;

    /// <summary>
    /// Passes itself rather than null, because EventUnregisteror needs the owner to take its
    /// callback back.
    /// </summary>
    protected override void OnDestroy() => m_OnDestroy?.Invoke(this);
}
