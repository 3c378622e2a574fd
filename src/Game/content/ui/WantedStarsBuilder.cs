using System.Numerics;
using Engine;
using Engine.UI;
using Game.Events;

/// <summary>
/// Our wanted-stars widget: five badges in a row at the top right, left of the pause button, each lit at
/// its police standing mark. The marks sit a quarter below each whole star (−1.75, −3.75, …), and crimes
/// move the standing by 0.5, so the lit badges always match the star count.
/// </summary>
public static class WantedStarsBuilder
{
    public static readonly float[] Marks = [-1.75f, -3.75f, -5.75f, -7.75f, -9.75f];

    public static readonly Color Unlit = new(0.1f, 0.1f, 0.14f, 0.45f);
    public static readonly Color Lit = new(1f, 0.78f, 0.12f, 1f);

    public const float BadgeSize = 40f;

    /// <summary>Where the row's right end sits: left of the pause button in the top right corner.</summary>
    public static readonly Vector2 RowCorner = new(-130f, -46f);

    public static CurrentRelationsView Create(Transform canvas, FactionsManager factions)
    {
        var row = UiFactory.Create("WantedStars", canvas, new Vector2(Marks.Length * (BadgeSize + 6f), BadgeSize));
        row.SceneObject.SetActive(false);
        MenuBuilder.Anchor(row, new Vector2(1f, 1f), RowCorner - new Vector2(Marks.Length * (BadgeSize + 6f) * 0.5f, 0f));
        var view = row.SceneObject.AddComponent<CurrentRelationsView>();
        view.m_RelationManager = factions.RelationManager;
        view.m_ObservedFaction = Faction.Police;
        view.m_NormalColor = Unlit;
        var views = new CurrentRelationsView.RelationImage[Marks.Length];
        for (int i = 0; i < Marks.Length; i++)
        {
            // The first star is the rightmost, as the count grows toward the middle of the screen.
            float x = (Marks.Length - 1 - i - (Marks.Length - 1) * 0.5f) * (BadgeSize + 6f);
            var badge = UiFactory.CreateImage("Star" + (i + 1), row.Transform, Unlit, new Vector2(BadgeSize, BadgeSize), Sprite.Circle(BadgeSize));
            badge.RectTransform.AnchoredPosition = new Vector2(x, 0f);
            UiFactory.CreateText("Glyph", badge.Transform, "\u2605", 30, new Color(1f, 1f, 1f, 0.9f), TextAnchor.MiddleCenter, new Vector2(BadgeSize, BadgeSize));
            views[i] = new CurrentRelationsView.RelationImage { image = badge, relation = Marks[i], color = Lit };
        }
        view.m_RelationViews = views;
        var listener = row.SceneObject.AddComponent<GameEventListener>();
        listener.Response.AddListener(view.UpdateValues);
        listener.Event = factions.m_RelationChangeEvent;
        row.SceneObject.SetActive(true);
        return view;
    }
}
