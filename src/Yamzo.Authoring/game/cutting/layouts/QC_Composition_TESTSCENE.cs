// The plate composition's test-scene twin: the same plate layout, its back and front rows' heights stepped by
// factors that shrink from row end to row middle. Only the composition test scene uses it.
using System;
using Zoriri.Cutting.Layouts;

namespace Zoriri.Cutting.Layouts
{
    public sealed class QC_Composition_TESTSCENE : PlateCompositionAction
    {
        protected override void BackRow(int z, float f, float p0, Span<float> ys)
        {
            float q = 0.075f * f, y = 0f, e = 1.5f;
            int half = (z + 1) / 2;
            for (int k1 = 1; k1 <= z; k1++)
            {
                if (k1 == 1) y = 0.55f * f + p0;
                else if (k1 <= half) { q = e * q; y += q; e *= 0.75f; }
                else if (k1 == half + 1) { if (z % 2 == 1) { q = e * q; y -= q; } }
                else { q /= e; y -= q; e *= 0.75f; }
                ys[k1 - 1] = y;
            }
        }

        protected override void FrontRow(int m, float f, float p0, Span<float> ys)
        {
            float p = 0.15f * f, basis = p0, d = 1.5f;
            int half = (m + 1) / 2;
            for (int k2 = 1; k2 <= m; k2++)
            {
                float y;
                if (k2 == 1) y = basis;
                else if (k2 <= half) { p /= d; d *= 0.85f; basis -= p; y = basis; }
                else if (k2 == half + 1) y = m % 2 == 1 ? basis + p : basis;
                else { p = d * p; d /= 0.85f; y = basis + p; }
                basis = y;
                ys[k2 - 1] = y;
            }
        }
    }
}
