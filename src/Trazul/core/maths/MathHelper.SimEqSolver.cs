public static partial class MathHelper
{
    /// <summary>
    /// Solves a square linear system by Gauss-Jordan elimination with full pivoting, permuting index maps
    /// instead of moving rows and columns. The returned solution array belongs to the solver and is overwritten by the next solve.
    /// </summary>
    public class SimEqSolver
    {
        float[,] _lm = new float[0, 0];
        int _nr;
        int _nc;
        int[] _rm = [];
        int[] _cm = [];
        int[] _cmi = [];
        int _pr = -1;
        int _pc = -1;
        float _pv;
        float[] _sv = [];

        /// <summary>A solver with no size; the first solve allocates.</summary>
        public SimEqSolver() { }

        /// <summary>A solver for <paramref name="numEqs"/> equations (as many unknowns when numUnknowns is negative).</summary>
        public SimEqSolver(int numEqs, int numUnknowns = -1) => SetSize(numEqs, numUnknowns);

        /// <summary>Resizes for <paramref name="numEqs"/> equations (as many unknowns when numUnknowns is negative).</summary>
        public void SetSize(int numEqs, int numUnknowns = -1) => SetNumRowsColumns(numEqs, (numUnknowns < 0 ? numEqs : numUnknowns) + 1);

        /// <summary>Sets the working size; arrays are reallocated only when the size changes.</summary>
        public void SetNumRowsColumns(int nr, int nc)
        {
            if (nr == _nr && nc == _nc && _lm.GetLength(0) == nr) return;
            _nr = nr;
            _nc = nc;
            _lm = new float[nr, nc];
            _rm = new int[nr];
            _cm = new int[nc];
            _cmi = new int[nc];
            _sv = new float[nr];
        }

        /// <summary>Copies the augmented matrix in and resets the index maps and pivot.</summary>
        public void Initialise(float[,] m)
        {
            SetNumRowsColumns(m.GetLength(0), m.GetLength(1));
            Array.Copy(m, _lm, m.Length);
            for (int i = 0; i < _nr; i++) _rm[i] = i;
            for (int j = 0; j < _nc; j++) _cm[j] = j;
            _pr = _pc = -1;
            _pv = 0f;
        }

        /// <summary>Finds the largest-magnitude coefficient in the block from position <paramref name="sr"/>; the first in row-major order wins ties.</summary>
        public void FindPivot(int sr)
        {
            _pr = _pc = -1;
            _pv = 0f;
            float best = 0f;
            for (int i = sr; i < _nr; i++)
            {
                for (int j = sr; j < _nr; j++)
                {
                    float v = _lm[_rm[i], _cm[j]];
                    if (MathF.Abs(v) > MathF.Abs(best))
                    {
                        _pr = i; _pc = j; _pv = v; best = v;
                    }
                }
            }
        }

        /// <summary>
        /// Solves the system whose augmented matrix is <paramref name="m"/> (one column more than rows).
        /// Returns the solution (owned by the solver), or null when the system is singular or not of that shape.
        /// </summary>
        public float[]? Solve(float[,] m)
        {
            ArgumentNullException.ThrowIfNull(m);
            // Only square systems with their right-hand side are defined; anything else would index past the maps.
            if (m.GetLength(0) == 0 || m.GetLength(1) != m.GetLength(0) + 1) return null;
            Initialise(m);
            for (int sr = 0; sr < _nr; sr++)
            {
                FindPivot(sr);
                if (_pv == 0f) return null;
                if (_pr != sr) (_rm[sr], _rm[_pr]) = (_rm[_pr], _rm[sr]);
                if (_pc != sr) (_cm[sr], _cm[_pc]) = (_cm[_pc], _cm[sr]);
                int p = _rm[sr], q = _cm[sr];
                _lm[p, q] = 1f;
                for (int j = sr + 1; j < _nc; j++) _lm[p, _cm[j]] /= _pv;
                for (int i = sr + 1; i < _nr; i++)
                {
                    int row = _rm[i];
                    float b = _lm[row, q];
                    if (b == 0f) continue;
                    _lm[row, q] = 0f;
                    for (int j = sr + 1; j < _nc; j++) _lm[row, _cm[j]] -= b * _lm[p, _cm[j]];
                }
            }
            int rhs = _cm[_nc - 1];
            for (int i = _nr - 1; i >= 1; i--)
            {
                for (int k = 0; k < i; k++)
                {
                    int row = _rm[k];
                    float a = _lm[row, _cm[i]];
                    if (a == 0f) continue;
                    _lm[row, _cm[i]] = 0f;
                    _lm[row, rhs] -= a * _lm[_rm[i], rhs];
                }
            }
            for (int j = 0; j < _nc; j++) _cmi[_cm[j]] = j;
            for (int u = 0; u < _nr; u++) _sv[u] = _lm[_rm[_cmi[u]], rhs];
            return _sv;
        }
    }
}
