#version 330

// The depth pass: only the depth buffer is written, so the lit pass shades each visible pixel once.
void main()
{
}
