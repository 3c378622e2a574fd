/*
 * Start records each trail's texture tiling and the followed object's position. LateUpdate then
 * turns the distance moved since the previous frame into a running offset per trail and writes it
 * to a shader property.
 */
using System.Numerics;
using Engine;

/// <summary>Scrolls trails' textures with the distance a followed object moves, so a trail looks dragged along.</summary>
public class MoveToTrailUV : Behaviour
{
    [Serializable]
    public class MaterialData
    {
        public TrailRenderer? m_trailRenderer;
        public Vector2 m_uvTiling;
        public float m_move;
    }

    public Transform? m_moveObject;
    public string m_shaderPropertyName = "_MoveToMaterialUV";
    public int m_shaderPropertyID;
    public MaterialData[] m_materialData = [new MaterialData()];
    public Vector3 m_beforePosW;

    public override void Start()
    {
        m_shaderPropertyID = Shader.PropertyToID(m_shaderPropertyName);
        foreach (var d in m_materialData)
        {
            d.m_move = 0f;
            // The tiling is read once here, so a texture scale changed later does not alter the
            // scroll speed.
            if (d.m_trailRenderer is not null) d.m_uvTiling = d.m_trailRenderer.SharedMaterial.GetTextureScale(Material.MainTextureName);
        }
        if (m_moveObject is not null) m_beforePosW = m_moveObject.Position;
    }

    public override void LateUpdate()
    {
        if (m_moveObject is null) return;
        var now = m_moveObject.Position;
        float d = Vector3.Distance(now, m_beforePosW);
        m_beforePosW = now;
        if (d <= 0f) return;
        foreach (var data in m_materialData)
        {
            if (data.m_trailRenderer is null) continue;
            data.m_move += d * data.m_uvTiling.X;
            // Keeps the offset from growing without end: from 0, a move of 3 units at tiling 0.5
            // gives 1.5, stored as 0.5.
            if (data.m_move > 1f) data.m_move %= 1f;
            data.m_trailRenderer.SharedMaterial.SetFloat(m_shaderPropertyID, data.m_move);
        }
    }
}
