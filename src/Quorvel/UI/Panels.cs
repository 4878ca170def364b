/*
 * Pairs a panel's RectTransform with its hidden and shown positions.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

[Serializable] public sealed class Panels { public RectTransform? rectTransform; public Vector2 startPos; public Vector2 endPos; public bool activeOnScreen; }
