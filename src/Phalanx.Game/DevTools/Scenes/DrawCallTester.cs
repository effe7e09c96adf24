using Phalanx.Host.DevGui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Two "ADD " buttons that copy a character template; the second also swaps its common materials.</summary>
public sealed class DrawCallTester : Component
{
    /// <summary>The character template copied.</summary>
    public string prefab = "Character/Prefab/Char1";
    public Material? mt1;

    protected override void OnDrawMenu()
    {
        var gui = Host.Gui;
        if (gui.Button(new GuiRect(0, 0, 100, 100), "ADD ")) Add();
        if (gui.Button(new GuiRect(0, 110, 100, 100), "ADD ") && Add() is { } made)
        {
            var r = RandomStreams.Looks;
            SetTeamColor(made, ColorTools.FromHsv(r.Value, r.Value, r.Value));
        }
    }

    private SceneObject? Add()
    {
        var lib = TemplateLibrary.Current;
        var template = lib.Get(prefab) ?? lib.LoadPath(prefab);
        if (template == null)
        {
            HostLog.Warning("DrawCallTester: no character template at " + prefab);
            return null;
        }
        return template.Instantiate(Host);
    }

    /// <summary>On every renderer below with more than one material, the common ones become <see cref="mt1"/>; the colour is not used.</summary>
    public void SetTeamColor(SceneObject obj, Color color)
    {
        if (mt1 == null) return;
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var mats = renderer.SharedMaterials;
            if (mats.Length <= 1) continue;
            for (int i = 0; i < mats.Length; i++)
                if (mats[i].Name is "Common (Instance)" or "Common") mats[i] = mt1;
            renderer.SharedMaterials = mats;
        }
    }
}
