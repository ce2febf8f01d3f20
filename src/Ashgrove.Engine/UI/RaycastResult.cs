using System.Numerics;

namespace Ashgrove.Engine.UI;

/// <summary>One object hit by a pointer ray cast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;

    /// <summary>The ray caster that found it.</summary>
    public GraphicRaycaster? module;

    public float distance;

    /// <summary>Position among the hits of its ray caster, in the order found.</summary>
    public float index;

    /// <summary>Draw order of the graphic within its canvas (higher draws later, on top).</summary>
    public int depth;

    public int sortingLayer;

    public int sortingOrder;

    public Vector3 worldPosition;

    public Vector3 worldNormal;

    public Vector2 screenPosition;

    public readonly bool isValid => module is not null && EngineObject.IsAlive(gameObject);

    public void Clear() => this = default;

    public override readonly string ToString() => $"Name: {gameObject?.name}, depth: {depth}, sortingOrder: {sortingOrder}";
}
