#!/usr/bin/python3
"""The peer side of `Gloop.Bench peer`: VTK's flying-edges filter (vtkFlyingEdges3D, normals on)
on one raw field file, as a long-lived process so that it stays warm between rounds.

Usage: flying_edges.py FIELD N LAYERS CELL LAYER_HEIGHT ISO THREADS
FIELD holds one byte per cell in the game's flat order (x fastest, then z, then layer).
VTK fixes its thread count at the first filter run, so each thread count is its own process.
Reads commands from stdin, one per line:
  run K   -> a few untimed runs, then K timed runs; prints "ms MEDIAN MIN POINTS TRIANGLES"
  quit    -> exits
Both axis orders are tried at start (the bytes as they lie, dimensions (N, N, L), and a
transposed copy with VTK's axes on the world's, dimensions (N, L, N)); the faster is kept.
"""
import sys
import time

import numpy
import vtk
from vtk.util import numpy_support


def image(values, dims, spacing):
    img = vtk.vtkImageData()
    img.SetDimensions(*dims)
    img.SetSpacing(*spacing)
    arr = numpy_support.numpy_to_vtk(values.ravel(), deep=True, array_type=vtk.VTK_UNSIGNED_CHAR)
    img.GetPointData().SetScalars(arr)
    return img


def make_filter(img, iso):
    f = vtk.vtkFlyingEdges3D()
    f.SetInputData(img)
    f.SetValue(0, iso)
    f.ComputeNormalsOn()
    f.ComputeGradientsOff()
    f.ComputeScalarsOff()
    return f


def time_runs(f, k):
    for _ in range(max(3, k // 5)):
        f.Modified()
        f.Update()
    times = []
    for _ in range(k):
        t0 = time.perf_counter()
        f.Modified()
        f.Update()
        times.append((time.perf_counter() - t0) * 1000.0)
    times.sort()
    return times[len(times) // 2], times[0]


def main():
    path, n, layers, cell, layer_height, iso, threads = sys.argv[1:8]
    n, layers, threads = int(n), int(layers), int(threads)
    cell, layer_height, iso = float(cell), float(layer_height), float(iso)
    vtk.vtkSMPTools.SetBackend("TBB")
    vtk.vtkSMPTools.Initialize(threads)
    raw = numpy.fromfile(path, dtype=numpy.uint8)
    if raw.size != n * n * layers:
        sys.exit(f"{path}: {raw.size} bytes, expected {n * n * layers}")
    cube = raw.reshape(layers, n, n)  # [layer][z][x]
    as_lying = image(cube, (n, n, layers), (cell, cell, layer_height))
    # VTK's x fastest, then y (our layer), then z: index [z][layer][x].
    world = image(numpy.ascontiguousarray(cube.transpose(1, 0, 2)), (n, layers, n), (cell, layer_height, cell))
    candidates = [make_filter(as_lying, iso), make_filter(world, iso)]
    best = min(candidates, key=lambda f: time_runs(f, 30)[0])
    out = best.GetOutput()
    print(f"ready backend {vtk.vtkSMPTools.GetBackend()} threads {vtk.vtkSMPTools.GetEstimatedNumberOfThreads()}", flush=True)
    for line in sys.stdin:
        words = line.split()
        if not words or words[0] == "quit":
            break
        if words[0] == "run":
            median, low = time_runs(best, int(words[1]))
            print(f"ms {median:.4f} {low:.4f} {out.GetNumberOfPoints()} {out.GetNumberOfPolys()}", flush=True)


if __name__ == "__main__":
    main()
